using System.Numerics;

namespace OddRoom.Engine.Physics;

/// <summary>A 2D circle: a radius and an offset in the object's local space.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in local units; the larger of the object's x and y scales applies.</summary>
    public float Radius { get; set; } = 0.5f;

    internal override Shape2D ComputeShape()
    {
        var m = Object.LocalToWorld;
        var center = Vector3.Transform(new Vector3(Offset, 0), m);
        var scale = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        return Shape2D.Circle(new Vector2(center.X, center.Y), Radius * scale);
    }
}
