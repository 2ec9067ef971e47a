using OddRoom.Engine.Core;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom;

/// <summary>What a host does to start the game, the same on the desktop and in tests.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Splash";

    /// <summary>
    /// Loads the first scene (whose start-up creates the managers) and applies a language chosen
    /// on the command line, which also counts as the first start's language choice. Another scene
    /// asked for by name gets the managers made first, so it behaves as in a real run.
    /// </summary>
    public static void Start(Runtime runtime, string? scene = null, string? language = null)
    {
        LocalizationManager.Reset();
        if (scene is not null && scene != FirstScene) Flow.ManagerLoader.CreateManagers(runtime);
        runtime.Scenes.LoadNow(scene ?? FirstScene);
        if (language is not null && GlobalPrefsManager.instance is not null)
        {
            GlobalPrefsManager.SetLanguage(LocalizationManager.StringToLanguage(language));
            GlobalPrefsManager.SetHasBeenLanguageSelectShown();
        }
    }
}
