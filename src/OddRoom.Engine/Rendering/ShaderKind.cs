namespace OddRoom.Engine.Rendering;

/// <summary>The effects a material can draw with. Each backend has one shader per kind.</summary>
public enum ShaderKind
{
    /// <summary>Plain textured sprite: pixels times the tint.</summary>
    Sprite,

    /// <summary>Burns the sprite away through noise as "_Fade" goes from 1 (whole) to 0 (gone), with a glowing edge.</summary>
    Dissolve,

    /// <summary>A glow along the sprite's alpha edge, "_Thickness" wide, coloured and brightened by "_TintColor".</summary>
    Outline,
}
