using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.Rendering;

/// <summary>
/// Draws one sprite at its object's transform, tinted, optionally flipped, in sorting order,
/// with a material (the plain sprite material unless one is named).
/// </summary>
public sealed class SpriteRenderer : Component
{
    private Material? _shared;
    private Material? _own;

    /// <summary>The sprite shown; none draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into the sprite's pixels (and into the material's main colour).</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Lower orders draw first; within one order, farther objects (larger z) draw first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// The material as shared with other renderers (a data file's <c>material: Dissolve</c> sets
    /// this). Reading it never copies; a change made to it shows on every renderer sharing it.
    /// Setting it drops this renderer's own copy.
    /// </summary>
    [NotInScene]
    public Material SharedMaterial
    {
        get => _shared ?? Runtime.Materials.Default;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>
    /// This renderer's own material. The first read makes a copy of the shared material and keeps
    /// it, so parameters set through it (<c>Material.SetFloat("_Fade", f)</c>) change this
    /// renderer only; others sharing the material are not affected. Setting it sets the shared one.
    /// </summary>
    public Material Material
    {
        get => _own ??= SharedMaterial.Copy();
        set => SharedMaterial = value;
    }

    /// <summary>True once this renderer has its own copy of the material.</summary>
    public bool HasOwnMaterial => _own is not null;

    /// <summary>What the frame draws with: the own copy if there is one, else the shared material.</summary>
    public Material DrawMaterial => _own ?? SharedMaterial;

    /// <summary>Size of the sprite in world units before the object's scale; zero without a sprite.</summary>
    public Vector2 Size => Sprite?.Size ?? Vector2.Zero;

    /// <summary>The sprite's box in the world (the object's transform applied); empty at the object's position without a sprite.</summary>
    public Bounds Bounds => Sprite is null
        ? new Bounds(Object.Position, Vector3.Zero)
        : Sprite.LocalBounds.Transform(Object.LocalToWorld);
}
