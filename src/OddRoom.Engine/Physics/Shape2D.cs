using System.Numerics;

namespace OddRoom.Engine.Physics;

/// <summary>
/// A 2D collider in world space for one fixed step or query: a box as a centre and two half-edge
/// vectors (a parallelogram, so rotated and non-uniformly scaled parents come out right), or a
/// circle. Holds its axis-aligned bounds for the broad phase.
/// </summary>
internal struct Shape2D
{
    public bool IsCircle;
    public Vector2 Center;
    public Vector2 HalfX;
    public Vector2 HalfY;
    public float Radius;
    public float MinX;
    public float MinY;
    public float MaxX;
    public float MaxY;

    /// <summary>True for a box squashed flat or a circle of no radius (an item shrunk to nothing); it touches nothing.</summary>
    public bool IsEmpty;

    public static Shape2D Box(Vector2 center, Vector2 halfX, Vector2 halfY)
    {
        var ex = MathF.Abs(halfX.X) + MathF.Abs(halfY.X);
        var ey = MathF.Abs(halfX.Y) + MathF.Abs(halfY.Y);
        return new Shape2D
        {
            Center = center,
            HalfX = halfX,
            HalfY = halfY,
            MinX = center.X - ex,
            MaxX = center.X + ex,
            MinY = center.Y - ey,
            MaxY = center.Y + ey,
            IsEmpty = MathF.Abs(Cross(halfX, halfY)) < 1e-12f,
        };
    }

    public static Shape2D Circle(Vector2 center, float radius) => new()
    {
        IsCircle = true,
        Center = center,
        Radius = radius,
        MinX = center.X - radius,
        MaxX = center.X + radius,
        MinY = center.Y - radius,
        MaxY = center.Y + radius,
        IsEmpty = !(radius > 0),
    };

    public void Translate(Vector2 delta)
    {
        Center += delta;
        MinX += delta.X;
        MaxX += delta.X;
        MinY += delta.Y;
        MaxY += delta.Y;
    }

    /// <summary>Smallest half extent, which bounds how far a body may move in one sub-step without passing through things.</summary>
    public float SmallestHalfExtent => IsCircle ? Radius : MathF.Min(HalfX.Length(), HalfY.Length());

    public bool BoundsOverlap(in Shape2D other, float margin) =>
        MinX <= other.MaxX + margin && other.MinX <= MaxX + margin && MinY <= other.MaxY + margin && other.MinY <= MaxY + margin;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 point)
    {
        if (IsEmpty) return false;
        var d = point - Center;
        if (IsCircle) return d.LengthSquared() <= Radius * Radius;
        // Solve d = a * HalfX + b * HalfY; inside when both |a| and |b| are at most 1.
        var det = Cross(HalfX, HalfY);
        var a = Cross(d, HalfY) / det;
        var b = Cross(HalfX, d) / det;
        const float tolerance = 1e-6f;
        return MathF.Abs(a) <= 1 + tolerance && MathF.Abs(b) <= 1 + tolerance;
    }

    /// <summary>
    /// How deep <paramref name="a"/> sits in <paramref name="b"/>: a positive depth is an overlap
    /// (moving a by <paramref name="normal"/> × depth separates them), a negative one a gap of at
    /// least that size. The normal points from b towards a. False for empty shapes.
    /// </summary>
    public static bool Penetration(in Shape2D a, in Shape2D b, out Vector2 normal, out float depth)
    {
        normal = Vector2.UnitY;
        depth = float.NegativeInfinity;
        if (a.IsEmpty || b.IsEmpty) return false;
        if (a.IsCircle && b.IsCircle) CircleCircle(a, b, out normal, out depth);
        else if (a.IsCircle) CircleBox(a, b, out normal, out depth);
        else if (b.IsCircle)
        {
            CircleBox(b, a, out normal, out depth);
            normal = -normal;
        }
        else BoxBox(a, b, out normal, out depth);
        return true;
    }

    /// <summary>True when the shape overlaps or touches a circle.</summary>
    public bool TouchesCircle(Vector2 center, float radius) =>
        Penetration(this, Circle(center, radius), out _, out var depth) && depth >= 0;

    private static void CircleCircle(in Shape2D a, in Shape2D b, out Vector2 normal, out float depth)
    {
        var d = a.Center - b.Center;
        var distance = d.Length();
        normal = distance > 1e-9f ? d / distance : Vector2.UnitY;
        depth = a.Radius + b.Radius - distance;
    }

    // The circle is a, the box b; the normal points from the box to the circle.
    private static void CircleBox(in Shape2D circle, in Shape2D box, out Vector2 normal, out float depth)
    {
        Span<Vector2> corners =
        [
            box.Center - box.HalfX - box.HalfY,
            box.Center + box.HalfX - box.HalfY,
            box.Center + box.HalfX + box.HalfY,
            box.Center - box.HalfX + box.HalfY,
        ];
        var p = circle.Center;
        var inside = true;
        var bestDistance = float.MaxValue;
        var closest = p;
        var closestEdgeNormal = Vector2.UnitY;
        for (var i = 0; i < 4; i++)
        {
            var from = corners[i];
            var to = corners[(i + 1) % 4];
            var edge = to - from;
            var outward = OutwardNormal(edge, (from + to) * 0.5f - box.Center);
            if (Vector2.Dot(p - from, outward) > 0) inside = false;
            var t = Math.Clamp(Vector2.Dot(p - from, edge) / edge.LengthSquared(), 0f, 1f);
            var q = from + edge * t;
            var distance = Vector2.Distance(p, q);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                closest = q;
                closestEdgeNormal = outward;
            }
        }
        if (inside)
        {
            // The centre is inside: push out through the nearest edge.
            normal = closestEdgeNormal;
            depth = circle.Radius + bestDistance;
        }
        else
        {
            normal = bestDistance > 1e-9f ? (p - closest) / bestDistance : closestEdgeNormal;
            depth = circle.Radius - bestDistance;
        }
    }

    private static void BoxBox(in Shape2D a, in Shape2D b, out Vector2 normal, out float depth)
    {
        // Separating axes: the edge normals of both parallelograms.
        Span<Vector2> axes = [Perp(a.HalfX), Perp(a.HalfY), Perp(b.HalfX), Perp(b.HalfY)];
        var d = a.Center - b.Center;
        depth = float.MaxValue;
        normal = Vector2.UnitY;
        foreach (var raw in axes)
        {
            var length = raw.Length();
            if (length < 1e-12f) continue;
            var axis = raw / length;
            var extentA = MathF.Abs(Vector2.Dot(a.HalfX, axis)) + MathF.Abs(Vector2.Dot(a.HalfY, axis));
            var extentB = MathF.Abs(Vector2.Dot(b.HalfX, axis)) + MathF.Abs(Vector2.Dot(b.HalfY, axis));
            var along = Vector2.Dot(d, axis);
            var overlap = extentA + extentB - MathF.Abs(along);
            if (overlap < depth)
            {
                depth = overlap;
                normal = along >= 0 ? axis : -axis;
            }
        }
    }

    private static Vector2 OutwardNormal(Vector2 edge, Vector2 fromCenter)
    {
        var n = Vector2.Normalize(Perp(edge));
        return Vector2.Dot(n, fromCenter) >= 0 ? n : -n;
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
