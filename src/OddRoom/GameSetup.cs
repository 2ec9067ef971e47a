using OddRoom.Cutscenes;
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
    /// asked for by name (a development run) follows at once, so it runs with the managers and
    /// the language as it would in the game.
    /// </summary>
    public static void Start(Runtime runtime, string? scene = null, string? language = null)
    {
        LocalizationManager.Reset();
        RegisterSequenceTracks(runtime);
        runtime.Scenes.LoadNow(FirstScene);
        if (language is not null && GlobalPrefsManager.instance is not null)
        {
            GlobalPrefsManager.SetLanguage(LocalizationManager.StringToLanguage(language));
            GlobalPrefsManager.SetHasBeenLanguageSelectShown();
        }
        if (scene is not null && scene != FirstScene && runtime.Fatal is null) runtime.Scenes.LoadNow(scene);
    }

    /// <summary>The game's own track types for sequence files: the cutscenes' subtitles.</summary>
    public static void RegisterSequenceTracks(Runtime runtime) => SubtitleTrack.Register(runtime.Sequencer);
}
