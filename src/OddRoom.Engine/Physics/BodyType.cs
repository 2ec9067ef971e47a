namespace OddRoom.Engine.Physics;

/// <summary>How a rigid body moves.</summary>
public enum BodyType
{
    /// <summary>Falls under gravity and is pushed out of solid colliders.</summary>
    Dynamic,

    /// <summary>Moves by its velocity (or by code), pushes dynamic bodies and is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself.</summary>
    Static,
}
