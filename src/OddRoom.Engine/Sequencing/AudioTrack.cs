using OddRoom.Engine.Audio;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// Plays audio clips (<c>type: audio</c>) on the bound object's voice, or, unbound, on a voice of
/// its own per clip on the player's object. A clip's sound starts when the playhead enters it,
/// stops when it leaves, and pauses with the player.
/// </summary>
public sealed class AudioTrack : SequenceTrack
{
    public override Type BindingType => typeof(AudioSource);

    protected internal override object? ResolveBinding(SequencePlayer player, SceneObject? target)
    {
        if (target is null) return null;
        // An object without a voice gets one: binding to "the door" is enough.
        return target.GetComponent<AudioSource>() ?? target.AddComponent<AudioSource>();
    }
}
