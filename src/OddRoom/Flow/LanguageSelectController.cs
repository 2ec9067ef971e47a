using OddRoom.Engine.Core;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Flow;

/// <summary>The first start's language screen: one button per language, each with its code.</summary>
public sealed class LanguageSelectController : Component
{
    public void OnSelectLanguage(string language)
    {
        GlobalPrefsManager.SetLanguage(LocalizationManager.StringToLanguage(language));
        GlobalPrefsManager.SetHasBeenLanguageSelectShown();
        GoToMainMenu();
    }

    public void GoToMainMenu() => GameFlowManager.instance?.GoToScene(Constants.SCENE_MAIN_MENU);
}
