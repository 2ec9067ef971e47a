using System.Numerics;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Physics;

/// <summary>
/// Makes its object a 2D physics body, carrying the 2D colliders on the object and on its
/// children. Bodies do not turn: a dynamic body slides and falls, and comes to rest on what it lands on.
/// </summary>
public sealed class RigidBody2D : Component
{
    public BodyType BodyType { get; set; } = BodyType.Dynamic;

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while a dynamic body lies still on something.</summary>
    public bool IsResting { get; internal set; }

    // Scratch of the physics step: indexes of this body's colliders in the step's list.
    internal readonly List<int> StepColliders = new();

    protected override void OnEnable() => Runtime.Physics.Register(this);

    protected override void OnDisable() => Runtime.Physics.Unregister(this);
}
