using OddRoom.Engine.Core;
using OddRoom.Engine.UI;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Flow;

/// <summary>The settings' language list. Its entries come in this order, which is not the language enumeration's.</summary>
public sealed class LanguageSettingsController : Component
{
    private static readonly LocalizationManager.Language[] ListOrder =
    [
        LocalizationManager.Language.ENGLISH,
        LocalizationManager.Language.CZECH,
        LocalizationManager.Language.RUSSIAN,
        LocalizationManager.Language.FRENCH,
        LocalizationManager.Language.SPANISH,
        LocalizationManager.Language.CHINESEE,
        LocalizationManager.Language.GERMAN,
    ];

    private Dropdown? dropdown;

    protected override void OnFirstFrame()
    {
        dropdown = GetComponent<Dropdown>();
        if (dropdown is null) return;
        dropdown.ValueChanged += OnLanguageChosen;
        dropdown.SetValueWithoutNotify(GetSelectedLanguage());
    }

    protected override void OnDestroy()
    {
        if (dropdown is not null) dropdown.ValueChanged -= OnLanguageChosen;
    }

    /// <summary>The list entry of the stored language; 0 for English and anything outside the list.</summary>
    public int GetSelectedLanguage()
    {
        var index = Array.IndexOf(ListOrder, GlobalPrefsManager.GetLanguage());
        return index < 0 ? 0 : index;
    }

    private void OnLanguageChosen(int index)
    {
        if (index < 0 || index >= ListOrder.Length) return;
        GlobalPrefsManager.SetLanguage(ListOrder[index]);
    }
}
