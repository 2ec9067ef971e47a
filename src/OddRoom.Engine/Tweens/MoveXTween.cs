using OddRoom.Engine.Core;

namespace OddRoom.Engine.Tweens;

/// <summary>Moves an object's world x to a target; y and z stay free for other tweens or code.</summary>
internal sealed class MoveXTween : Tween
{
    private readonly float _from;
    private readonly float _to;

    public MoveXTween(SceneObject owner, float to, float duration) : base(owner, duration)
    {
        _from = owner.Position.X;
        _to = to;
    }

    private protected override void Apply(float eased) => SetX(Lerp(_from, _to, eased));

    private protected override void ApplyEnd() => SetX(_to);

    private void SetX(float x) => Owner.Position = Owner.Position with { X = x };
}
