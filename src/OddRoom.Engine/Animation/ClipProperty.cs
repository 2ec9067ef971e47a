namespace OddRoom.Engine.Animation;

/// <summary>What a clip track writes, and how its keys are read in files.</summary>
internal enum ClipProperty
{
    /// <summary>Local position: [x, y] (z left alone) or [x, y, z].</summary>
    Position,

    /// <summary>Local scale: a number, [x, y] (z left alone) or [x, y, z].</summary>
    Scale,

    /// <summary>Local rotation about z in degrees; x and y are left alone.</summary>
    Rotation,

    /// <summary>All three local Euler angles in degrees.</summary>
    Euler,

    /// <summary>The sprite of the target's sprite renderer, by name; held until the next key.</summary>
    Sprite,

    /// <summary>The tint of the target's sprite renderer.</summary>
    Color,

    /// <summary>Only the alpha of the target's sprite renderer tint.</summary>
    Alpha,

    /// <summary>The target's active flag; held until the next key. The target is a child.</summary>
    Active,
}
