using OddRoom.Engine.Core;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Flow;

/// <summary>What a cutscene does at its end: go to a scene, start the new game, the menu or the credits.</summary>
public sealed class CutsceneFlowController : Component
{
    public void GoToNextScene(string name) => GameFlowManager.instance?.GoToScene(name);

    /// <summary>After the intro: a fresh game, the game music, the first wall, and the intro counted as shown.</summary>
    public void StartNewGame()
    {
        GameManager.instance?.StartNewGame();
        AudioManager.instance?.PlayGameMusic();
        GameFlowManager.instance?.StartGame();
        GlobalPrefsManager.instance?.HasBeenIntroShown(true);
    }

    public void GoToMenu() => GameFlowManager.instance?.GoToMainMenu(true);

    public void GoToEndingCredits() => GameFlowManager.instance?.GoToScene(Constants.SCENE_ENDING_CREDITS);
}
