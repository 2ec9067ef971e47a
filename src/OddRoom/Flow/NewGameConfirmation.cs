using OddRoom.Engine.Core;
using OddRoom.State;

namespace OddRoom.Flow;

/// <summary>
/// Asks before a new game wipes progress: with nothing to lose the new game starts at once,
/// otherwise this dialog shows and the menu's new-game action runs only on "Start over".
/// </summary>
public sealed class NewGameConfirmation : Component
{
    public SceneObject? menu;

    public void Ask()
    {
        if (HasProgress()) Object.SetActive(true);
        else Confirm();
    }

    public void Confirm()
    {
        Object.SetActive(false);
        menu?.GetComponent<MainMenuController>()?.StartNewGame();
    }

    public void Cancel() => Object.SetActive(false);

    // Progress means the intro was seen or the room remembers a scene.
    private static bool HasProgress() =>
        (GlobalPrefsManager.instance?.HasBeenIntroShown() ?? false)
        || GameFlowManager.instance?.scenePrefs?.selectedScene is { sceneName.Length: > 0 };
}
