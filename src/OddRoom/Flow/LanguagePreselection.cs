using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;
using OddRoom.Interaction;

namespace OddRoom.Flow;

/// <summary>
/// The first start's language screen in the player's language: the system's language (one of
/// the seven, else English) is marked, and the question is asked in it. Nothing is stored until
/// the player confirms, with a click on any language or Enter for the marked one.
/// </summary>
public sealed class LanguagePreselection : Component
{
    /// <summary>The parent of the language buttons, each named by its code.</summary>
    public SceneObject? languages;
    public TextField? title;
    public string titleKey = "language_select_title";
    public Sprite? markedSprite;
    public LanguageSelectController? languageSelect;

    private bool isTitleShown;

    /// <summary>The language marked on the screen.</summary>
    public string Preselected { get; private set; } = SystemLanguage.Fallback;

    protected override void OnFirstFrame()
    {
        Preselected = SystemLanguage.Detect();
        if (languages?.Find(Preselected)?.GetComponent<Image>() is { } plate && markedSprite is not null) plate.Sprite = markedSprite;
    }

    // After the first-frame steps, so the title's own text (in the stored language) is replaced before the first picture.
    protected override void OnLateFrame()
    {
        if (isTitleShown) return;
        isTitleShown = true;
        var language = LocalizationManager.StringToLanguage(Preselected);
        if (title is not null && LocalizationManager.GetInstance().GetLocalizedValue(titleKey, language) is { } text) title.Text = text;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        // Alt+Enter is the window's fullscreen key, not a choice.
        if (!input.IsKeyDown(Key.Enter) || input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt)) return;
        languageSelect?.OnSelectLanguage(Preselected);
    }
}
