using OddRoom.Engine.Audio;
using OddRoom.Engine.Data;

namespace OddRoom.Interaction;

/// <summary>One entry of the sound table: a name the code plays it by, its clip and how it plays.</summary>
public sealed class Sound
{
    public string name = "";
    public bool loop;
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;

    /// <summary>The voice made for this entry when the manager starts.</summary>
    [NotInScene]
    public AudioSource? source;
}
