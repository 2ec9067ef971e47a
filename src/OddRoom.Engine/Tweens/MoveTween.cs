using System.Numerics;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Tweens;

/// <summary>Moves an object's world position from where it was when the tween began to a target.</summary>
internal sealed class MoveTween : Tween
{
    private readonly Vector3 _from;
    private readonly Vector3 _to;

    public MoveTween(SceneObject owner, Vector3 to, float duration) : base(owner, duration)
    {
        _from = owner.Position;
        _to = to;
    }

    private protected override void Apply(float eased) => Owner.Position = _from + (_to - _from) * eased;

    private protected override void ApplyEnd() => Owner.Position = _to;
}
