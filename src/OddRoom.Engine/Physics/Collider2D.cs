using System.Numerics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Physics;

/// <summary>
/// A 2D collider: the pointer can hit it, and physics moves bodies against it and reports
/// trigger-enter and collision-begin events to the components of both objects. Its size is in
/// the object's local space, so it scales with the object.
/// </summary>
public abstract class Collider2D : Collider
{
    /// <summary>Where the shape's centre sits relative to the object, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>A trigger pushes nothing; it reports other colliders entering it.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// The body that carries this collider: a switched-on rigid body on its object or the nearest
    /// parent that has one; null for a collider that only moves when its object is moved.
    /// </summary>
    public RigidBody2D? AttachedBody
    {
        get
        {
            for (var o = Object; o is not null; o = o.Parent)
            {
                var body = o.GetComponent<RigidBody2D>();
                if (body is not null) return body.IsActiveAndEnabled ? body : null;
            }
            return null;
        }
    }

    public override Vector3 WorldCenter => Vector3.Transform(new Vector3(Offset, 0), Object.LocalToWorld);

    public override Bounds Bounds
    {
        get
        {
            var s = ComputeShape();
            var z = WorldCenter.Z;
            return Bounds.FromMinMax(new Vector3(s.MinX, s.MinY, z), new Vector3(s.MaxX, s.MaxY, z));
        }
    }

    /// <summary>The shape in world space as the object is placed now.</summary>
    internal abstract Shape2D ComputeShape();

    internal override bool IsHitAt(Vector2 point, out float z)
    {
        z = WorldCenter.Z;
        return ComputeShape().Contains(point);
    }
}
