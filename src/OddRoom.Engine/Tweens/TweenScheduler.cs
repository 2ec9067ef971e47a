using System.Numerics;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Tweens;

/// <summary>
/// Starts tweens and advances them in the animation phase of each frame, by the frame's duration
/// in game time. A tween started during a frame (before that phase) already moves in that frame.
/// Start values are read when the tween is made. Several tweens may run on one object side by
/// side; two on the same property both write it, the later-started one last.
/// </summary>
/// <example><c>runtime.Tweens.MoveTo(obj, target, 1f).SetEase(Ease.OutBack).OnComplete(Arrived);</c></example>
public sealed class TweenScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _running = new();

    internal TweenScheduler(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Animate += Advance;
    }

    /// <summary>Tweens that have not ended yet.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _running)
                if (!t.IsDone) n++;
            return n;
        }
    }

    /// <summary>Moves the object's world position to <paramref name="target"/>.</summary>
    public Tween MoveTo(SceneObject obj, Vector3 target, float duration) => Add(new MoveTween(obj, target, duration));

    /// <summary>Moves the object's world x to <paramref name="targetX"/>.</summary>
    public Tween MoveX(SceneObject obj, float targetX, float duration) => Add(new MoveXTween(obj, targetX, duration));

    /// <summary>Scales the object (local scale) to <paramref name="target"/>.</summary>
    public Tween ScaleTo(SceneObject obj, Vector3 target, float duration) => Add(new ScaleTween(obj, target, duration));

    /// <summary>Turns the object by <paramref name="degrees"/> about a world <paramref name="axis"/>.</summary>
    public Tween RotateAround(SceneObject obj, Vector3 axis, float degrees, float duration) => Add(new RotateTween(obj, axis, degrees, duration));

    /// <summary>Runs a float from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="onValue"/> each frame; it belongs to <paramref name="owner"/>.</summary>
    public Tween Value(SceneObject owner, float from, float to, float duration, Action<float> onValue) =>
        Add(new ValueTween(owner, from, to, duration, onValue));

    /// <summary>Runs a Vector3 reached through <paramref name="get"/> and <paramref name="set"/> to <paramref name="target"/>; it belongs to <paramref name="owner"/>.</summary>
    public Tween To(SceneObject owner, Func<Vector3> get, Action<Vector3> set, Vector3 target, float duration) =>
        Add(new Vector3Tween(owner, get, set, target, duration));

    /// <summary>True while a tween of the object is running.</summary>
    public bool IsTweening(SceneObject obj)
    {
        foreach (var t in _running)
            if (!t.IsDone && t.Owner == obj) return true;
        return false;
    }

    /// <summary>Cancels every running tween of the object (no callbacks).</summary>
    public void CancelAll(SceneObject obj)
    {
        foreach (var t in _running)
            if (t.Owner == obj) t.Cancel();
    }

    private Tween Add(Tween tween)
    {
        _running.Add(tween);
        return tween;
    }

    /// <summary>The animation-phase step: every running tween moves on by the frame's duration.</summary>
    internal void Advance()
    {
        var dt = _runtime.Time.DeltaTime;
        // Tweens started by a completion callback begin with the next frame.
        var count = _running.Count;
        var ended = false;
        for (var i = 0; i < count; i++)
        {
            if (!_running[i].Advance(dt, _runtime)) ended = true;
        }
        if (ended) _running.RemoveAll(static t => t.IsDone);
    }
}
