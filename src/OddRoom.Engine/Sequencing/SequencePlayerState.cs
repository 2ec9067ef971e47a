/*
 * Gates the player's calls and frame advance; Stopped, being zero, is the initial state.
 */
namespace OddRoom.Engine.Sequencing;

public enum SequencePlayerState
{
    Stopped,
    Playing,
    Paused,
}
