using OddRoom.Engine.Core;

namespace OddRoom.Engine.Tweens;

/// <summary>
/// A running tween and the handle to it. It belongs to its owner object: it waits while the
/// object is inactive, and ends silently (no callback) when the object is destroyed. A repeat
/// count of n plays n passes, each restarting from the start value; the completion callback runs
/// once, after the last pass, with the end value in place.
/// </summary>
public abstract class Tween
{
    // Float frame times do not add up to a round duration exactly; this much short counts as done.
    private const double EndTolerance = 1e-5;

    private Action? _onComplete;
    private double _elapsed;

    private protected Tween(SceneObject owner, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsPrototype) throw new ArgumentException("a template's stored copy never takes part in a frame; tween a copy of it", nameof(owner));
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), "a duration is zero or more seconds");
        Owner = owner;
        Duration = duration;
    }

    /// <summary>The object the tween belongs to.</summary>
    public SceneObject Owner { get; }

    /// <summary>Length of one pass in seconds of game time.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>Passes to play; -1 repeats until cancelled.</summary>
    public int RepeatCount { get; private set; } = 1;

    /// <summary>Passes played to their end so far.</summary>
    public int PassesDone { get; private set; }

    /// <summary>True once the tween completed, was cancelled or its owner was destroyed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it ended without completing (cancelled, or its owner destroyed).</summary>
    public bool IsCancelled { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> passes, each from the start; -1 repeats until cancelled.</summary>
    public Tween SetRepeat(int count)
    {
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), "a repeat count is -1 (forever) or more");
        // 0 plays once, like 1: a tween that never plays would never call back.
        RepeatCount = count == 0 ? 1 : count;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once after the last pass; replaces an earlier one.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; the completion callback does not run.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        IsDone = true;
        IsCancelled = true;
    }

    /// <summary>Moves the tween on by <paramref name="deltaTime"/>; false once it has ended.</summary>
    internal bool Advance(float deltaTime, Runtime runtime)
    {
        if (IsDone) return false;
        if (Owner.IsDestroyed || Owner.IsDestroyPending)
        {
            Cancel();
            return false;
        }
        // NOTE: an inactive owner pauses the tween; it goes on from there when the object is back.
        if (!Owner.ActiveInHierarchy) return true;

        _elapsed += deltaTime;
        if (_elapsed < Duration - EndTolerance)
        {
            Apply(Easing.Evaluate(Ease, (float)(_elapsed / Duration)));
            return true;
        }

        if (Duration <= 0f)
        {
            // A zero-length tween jumps to its end at once, whatever its repeat count.
            PassesDone = Math.Max(RepeatCount, 1);
        }
        else
        {
            // A pass ended (maybe several, after a long frame).
            while (_elapsed >= Duration - EndTolerance)
            {
                PassesDone++;
                if (RepeatCount >= 0 && PassesDone >= RepeatCount) break;
                _elapsed = Math.Max(0, _elapsed - Duration);
            }
            if (RepeatCount < 0 || PassesDone < RepeatCount)
            {
                // The next pass starts over from the start value, carrying the frame's overshoot.
                Apply(Easing.Evaluate(Ease, (float)(_elapsed / Duration)));
                return true;
            }
        }

        ApplyEnd();
        IsDone = true;
        if (_onComplete is { } callback)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"the completion callback of a tween on {Owner.Path} threw", ex);
            }
        }
        return false;
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 start, 1 end, outside for overshoot).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Writes the exact end value.</summary>
    private protected abstract void ApplyEnd();

    private protected static float Lerp(float from, float to, float t) => from + (to - from) * t;
}
