using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Physics;

/// <summary>
/// An area of an object that the pointer can hit (and, for the 2D kinds, that physics sees).
/// It takes part only while its object is active and the collider is enabled.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    /// <summary>A number unique to this collider, for pair bookkeeping.</summary>
    internal readonly int Id = Interlocked.Increment(ref _nextId);

    // Place in the physics world's list while registered, else -1.
    internal int RegistryIndex = -1;

    // Counts the times the collider came on, so a press remembers which spell of it was pressed.
    internal int Activations;

    /// <summary>The collider's centre in world space.</summary>
    public abstract Vector3 WorldCenter { get; }

    /// <summary>The world box around the collider.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True while the collider counts: enabled, its object active and not about to be destroyed.</summary>
    internal bool IsLive => IsActiveAndEnabled && !Object.IsDestroyPending;

    /// <summary>
    /// Whether the view ray through a world point on the view plane hits the collider, and the
    /// depth (world z) where it does.
    /// </summary>
    internal abstract bool IsHitAt(Vector2 point, out float z);

    protected sealed override void OnEnable() => Runtime.Physics.Register(this);

    protected sealed override void OnDisable() => Runtime.Physics.Unregister(this);
}
