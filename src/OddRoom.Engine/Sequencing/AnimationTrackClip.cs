using OddRoom.Engine.Animation;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Sequencing;

/// <summary>A clip of an animation track: <c>{start: 0, duration: 2, animation: DoorOpen}</c>; it lasts as long as the animation unless told.</summary>
public sealed class AnimationTrackClip : SequenceClip
{
    /// <summary>The animation clip (<c>assets/Animations/&lt;Name&gt;.anim.yaml</c>).</summary>
    public AnimationClip? Animation { get; set; }

    /// <summary>Animation seconds per sequence second.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Starts the animation over when the clip outlasts it; otherwise its last pose holds.</summary>
    public bool Loop { get; set; }

    public override ClipBehaviour CreateBehaviour() => new AnimationTrackBehaviour();

    protected internal override float DefaultDuration => Animation is null || Speed <= 0f ? 0f : Animation.Length / Speed;

    protected internal override string? Check() => Animation is null ? "an animation track's clip needs animation: (an animation clip name)" : null;

    /// <summary>The animation's own time at a time into the clip.</summary>
    internal float AnimationTime(float clipTime)
    {
        var length = Animation!.Length;
        var t = clipTime * Speed;
        if (length <= 0f) return 0f;
        return Loop ? ((t % length) + length) % length : Math.Clamp(t, 0f, length);
    }

    private sealed class AnimationTrackBehaviour : ClipBehaviour
    {
        private AnimationPose? _pose;

        public override void OnClipStart(SequenceFrame frame, object? binding)
        {
            if (binding is not SceneObject target || target.GetComponent<IAnimationSampler>() is not null) return;
            _pose ??= new AnimationPose(((AnimationTrackClip)Clip).Animation!, frame.Player);
            _pose.Capture(target);
        }

        public override void ProcessFrame(SequenceFrame frame, object? binding)
        {
            if (binding is not SceneObject { IsDestroyed: false } target) return;
            var clip = (AnimationTrackClip)Clip;
            var time = clip.AnimationTime(frame.ClipTime);
            Pose(target, clip, time, frame.Weight);
        }

        public override void OnClipEnd(SequenceFrame frame, object? binding)
        {
            // Passing the end writes the end's pose, so where the object stops does not depend on the frame rate.
            if (binding is not SceneObject { IsDestroyed: false } target || frame.ClipTime < frame.ClipDuration) return;
            var clip = (AnimationTrackClip)Clip;
            Pose(target, clip, clip.AnimationTime(clip.Duration), clip.WeightAt(clip.End));
        }

        private void Pose(SceneObject target, AnimationTrackClip clip, float time, float weight)
        {
            if (target.GetComponent<IAnimationSampler>() is { } sampler) sampler.SampleAnimation(clip.Animation!, time, weight);
            else _pose?.Write(time, weight);
        }
    }
}
