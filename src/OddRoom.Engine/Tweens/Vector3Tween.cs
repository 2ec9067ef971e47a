using System.Numerics;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Tweens;

/// <summary>
/// Runs any Vector3 from its current value (read once, when the tween is made) to a target,
/// through a getter and a setter: anchored positions of UI rectangles, offsets, colours as vectors.
/// </summary>
internal sealed class Vector3Tween : Tween
{
    private readonly Vector3 _from;
    private readonly Vector3 _to;
    private readonly Action<Vector3> _set;

    public Vector3Tween(SceneObject owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) : base(owner, duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _from = get();
        _to = to;
    }

    private protected override void Apply(float eased) => _set(_from + (_to - _from) * eased);

    private protected override void ApplyEnd() => _set(_to);
}
