using OddRoom.Engine.Core;

namespace OddRoom.Engine.Tweens;

/// <summary>Runs a float from one value to another and hands each step to a callback.</summary>
internal sealed class ValueTween : Tween
{
    private readonly float _from;
    private readonly float _to;
    private readonly Action<float> _onValue;

    public ValueTween(SceneObject owner, float from, float to, float duration, Action<float> onValue) : base(owner, duration)
    {
        _from = from;
        _to = to;
        _onValue = onValue ?? throw new ArgumentNullException(nameof(onValue));
    }

    private protected override void Apply(float eased) => _onValue(Lerp(_from, _to, eased));

    private protected override void ApplyEnd() => _onValue(_to);
}
