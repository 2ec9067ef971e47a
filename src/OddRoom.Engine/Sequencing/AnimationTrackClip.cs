namespace OddRoom.Engine.Sequencing;

/// <summary>A clip of an animation track: <c>{start: 0, duration: 2, animation: DoorOpen}</c>.</summary>
public sealed class AnimationTrackClip : SequenceClip
{
    /// <summary>The animation's name, as the bound object's animation component knows it.</summary>
    public string Animation { get; set; } = "";

    /// <summary>Animation seconds per sequence second.</summary>
    public float Speed { get; set; } = 1f;

    public override ClipBehaviour CreateBehaviour() => new AnimationTrackBehaviour();

    protected internal override string? Check() => Animation.Length == 0 ? "an animation track's clip needs animation: (an animation name)" : null;

    private sealed class AnimationTrackBehaviour : ClipBehaviour
    {
        private bool _warned;

        public override void ProcessFrame(SequenceFrame frame, object? binding)
        {
            if (binding is not IAnimationSampler sampler) return;
            var clip = (AnimationTrackClip)Clip;
            if (!sampler.HasAnimation(clip.Animation))
            {
                if (!_warned) frame.Player.Runtime.Log.Error($"{frame.Player.Describe()}: the bound object has no animation {clip.Animation}");
                _warned = true;
                return;
            }
            sampler.SampleAnimation(clip.Animation, frame.ClipTime * clip.Speed, frame.Weight);
        }
    }
}
