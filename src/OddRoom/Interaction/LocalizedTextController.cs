using Extensions;
using OddRoom.Engine.Core;
using OddRoom.Engine.UI;

namespace OddRoom.Interaction;

/// <summary>Puts the text of a key, in the current language, into the text field of its object.</summary>
public sealed class LocalizedTextController : Component
{
    private TextField? textField;

    public LocalizedString localizedString;

    protected override void OnFirstFrame()
    {
        textField = GetComponent<TextField>();
        if (textField is not null) textField.Text = localizedString.value.ParseNewLines();
    }

    /// <summary>Shows another key's text and resizes the enclosing layout in the same frame.</summary>
    public void UpdateKey(string newKey)
    {
        localizedString.key = newKey;
        textField = GetComponent<TextField>();
        if (textField is null) return;
        textField.Text = localizedString.value.ParseNewLines();
        textField.RebuildEnclosingLayout();
    }
}
