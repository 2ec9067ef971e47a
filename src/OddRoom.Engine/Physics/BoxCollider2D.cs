using System.Numerics;

namespace OddRoom.Engine.Physics;

/// <summary>A 2D box: a size and an offset in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D ComputeShape()
    {
        var m = Object.LocalToWorld;
        var center = Vector3.Transform(new Vector3(Offset, 0), m);
        return Shape2D.Box(
            new Vector2(center.X, center.Y),
            new Vector2(m.M11, m.M12) * (Size.X * 0.5f),
            new Vector2(m.M21, m.M22) * (Size.Y * 0.5f));
    }
}
