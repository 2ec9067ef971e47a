using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.Rendering;

/// <summary>Draws one sprite at its object's transform, tinted, optionally flipped, in sorting order.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The sprite shown; none draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Lower orders draw first; within one order, farther objects (larger z) draw first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Size of the sprite in world units before the object's scale; zero without a sprite.</summary>
    public Vector2 Size => Sprite?.Size ?? Vector2.Zero;

    /// <summary>The sprite's box in the world (the object's transform applied); empty at the object's position without a sprite.</summary>
    public Bounds Bounds => Sprite is null
        ? new Bounds(Object.Position, Vector3.Zero)
        : Sprite.LocalBounds.Transform(Object.LocalToWorld);
}
