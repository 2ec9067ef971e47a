using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.Tweens;

/// <summary>
/// Turns an object by an angle about a world axis. About the z axis, on an object turned only
/// about z, the angle is written as a plain Euler z, so the end angle is exact: a full turn ends
/// exactly where it started.
/// </summary>
internal sealed class RotateTween : Tween
{
    private readonly Vector3 _axis;
    private readonly float _degrees;
    private readonly Quaternion _fromRotation;
    private readonly bool _aboutZ;
    private readonly float _fromZ;

    public RotateTween(SceneObject owner, Vector3 axis, float degrees, float duration) : base(owner, duration)
    {
        if (axis.LengthSquared() == 0f) throw new ArgumentException("the axis of a rotation cannot be zero", nameof(axis));
        _axis = Vector3.Normalize(axis);
        _degrees = degrees;
        _fromRotation = owner.Rotation;
        var euler = owner.EulerAngles;
        if (_axis.X == 0f && _axis.Y == 0f && euler.X == 0f && euler.Y == 0f)
        {
            _aboutZ = true;
            // Turning about -z is turning the other way about z.
            if (_axis.Z < 0f) _degrees = -degrees;
            _fromZ = euler.Z;
        }
    }

    private protected override void Apply(float eased)
    {
        if (_aboutZ)
        {
            Owner.EulerAngles = new Vector3(0f, 0f, _fromZ + _degrees * eased);
            return;
        }
        var turn = Quaternion.CreateFromAxisAngle(_axis, _degrees * eased * (MathF.PI / 180f));
        Owner.Rotation = Quaternion.Normalize(turn * _fromRotation);
    }

    private protected override void ApplyEnd()
    {
        if (_aboutZ)
        {
            // Whole turns drop out before the addition, so 360 degrees lands on the start angle bit for bit.
            Owner.EulerAngles = new Vector3(0f, 0f, Angles.Normalize(_fromZ + _degrees % 360f));
            return;
        }
        Apply(1f);
    }
}
