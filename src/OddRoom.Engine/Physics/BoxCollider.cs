using System.Numerics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Physics;

/// <summary>
/// A 3D box (size and centre in the object's local space). Physics ignores it; the pointer hits
/// it where the view ray through the pointer passes through the box, as if it were projected on
/// the view plane.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The box's centre relative to the object, in local units.</summary>
    public Vector3 Center { get; set; }

    public override Vector3 WorldCenter => Vector3.Transform(Center, Object.LocalToWorld);

    public override Bounds Bounds => new Bounds(Center, Size).Transform(Object.LocalToWorld);

    internal override bool IsHitAt(Vector2 point, out float z)
    {
        z = 0;
        var m = Object.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inverse)) return false;
        // The view ray runs along +z through the point; in the box's own space it stays a line,
        // with the same parameter t, which is the world z of each point on it.
        var origin = Vector3.Transform(new Vector3(point, 0), inverse);
        var direction = Vector3.TransformNormal(Vector3.UnitZ, inverse);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            exit = MathF.Min(exit, MathF.Max(t1, t2));
        }
        if (enter > exit) return false;
        z = float.IsNegativeInfinity(enter) ? WorldCenter.Z : enter;
        return true;
    }
}
