namespace OddRoom.Engine.Sequencing;

/// <summary>Keeps the bound object active while the playhead is inside one of its clips, inactive otherwise (<c>type: activation</c>).</summary>
public sealed class ActivationTrack : SequenceTrack
{
    public override TrackMixer CreateMixer(int inputCount) => new ActivationMixer();

    private sealed class ActivationMixer : TrackMixer
    {
        public override void ProcessFrame(SequenceFrame frame, object? binding)
        {
            if (binding is not Core.SceneObject target || target.IsDestroyed) return;
            var active = false;
            for (var i = 0; i < InputCount && !active; i++) active = IsInputActive(i);
            if (target.ActiveSelf != active) target.SetActive(active);
        }
    }
}
