using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>The room's answer to an item that does not belong where it was used: the locked clack.</summary>
internal static class Refusal
{
    public static void Play(AudioManager? audioManager) => audioManager?.PlaySound(Constants.SOUND_LOCKED);
}
