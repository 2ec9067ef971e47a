/*
 * Captures the local scale at construction, then the base class's Advance drives Apply during
 * passes and ApplyEnd once after the last.
 */
using System.Numerics;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Tweens;

/// <summary>Scales an object (its local scale) to a target.</summary>
internal sealed class ScaleTween : Tween
{
    private readonly Vector3 _from;
    private readonly Vector3 _to;

    public ScaleTween(SceneObject owner, Vector3 to, float duration) : base(owner, duration)
    {
        _from = owner.LocalScale;
        _to = to;
    }

    /// <summary>
    /// Eased progress is not clamped: from 1 to 2, an overshoot of 1.1 writes 2.1.
    /// </summary>
    private protected override void Apply(float eased) => Owner.LocalScale = _from + (_to - _from) * eased;

    private protected override void ApplyEnd() => Owner.LocalScale = _to;
}
