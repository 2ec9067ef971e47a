using OddRoom.Engine.Core;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Cutscenes;

/// <summary>Starts a cutscene's music when the scene starts, in place of whatever played before.</summary>
public sealed class CutsceneMusic : Component
{
    [SoundName]
    public string music = Constants.INTRO_MUSIC_1;

    protected override void OnFirstFrame()
    {
        if (AudioManager.instance is not { } audio) return;
        audio.StopAllAudio();
        // The menu's music goes on into the menu without starting again.
        if (music == Constants.MENU_MUSIC) audio.PlayMenuMusic();
        else audio.PlaySound(music);
    }
}
