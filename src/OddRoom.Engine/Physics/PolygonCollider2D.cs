using System.Numerics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Physics;

/// <summary>
/// A flat outline the pointer can hit: a closed polygon (any shape, convex or not) in the
/// object's local space, moved by <see cref="Offset"/>. Physics ignores it; it is for tapping
/// drawn shapes that a box or a circle fits badly. A point on the edge counts as inside.
/// </summary>
public sealed class PolygonCollider2D : Collider
{
    /// <summary>The corners in order, in local units; the last one joins the first.</summary>
    public Vector2[] Points { get; set; } = [];

    /// <summary>Where the outline sits relative to the object, in local units.</summary>
    public Vector2 Offset { get; set; }

    public override Vector3 WorldCenter => Vector3.Transform(new Vector3(Offset, 0), Object.LocalToWorld);

    public override Bounds Bounds
    {
        get
        {
            if (Points.Length == 0) return new Bounds(WorldCenter, Vector3.Zero);
            var m = Object.LocalToWorld;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in Points)
            {
                var w = Vector3.Transform(new Vector3(p + Offset, 0), m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            var z = WorldCenter.Z;
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    internal override bool IsHitAt(Vector2 point, out float z)
    {
        z = WorldCenter.Z;
        if (Points.Length < 3 || !Matrix4x4.Invert(Object.LocalToWorld, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(point, 0), inverse);
        return Contains(Points, new Vector2(local.X, local.Y) - Offset);
    }

    /// <summary>Even-odd rule, with points on an edge counted in.</summary>
    internal static bool Contains(Vector2[] polygon, Vector2 p)
    {
        const float tolerance = 1e-5f;
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if (DistanceToSegment(p, a, b) <= tolerance) return true;
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
