using System.Numerics;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A sprite stretched over the rectangle (nine-sliced when it has a border), or a plain colour without a sprite.</summary>
    Image,

    /// <summary>Laid-out text whose block's top-left corner is the rectangle's top-left.</summary>
    Text,
}

/// <summary>
/// One user-interface quad or text, in canvas units (x right, y up). Colour alpha already
/// includes group opacity. Text glyph positions are multiplied by <see cref="TextScale"/>.
/// </summary>
public readonly record struct UiDraw(UiDrawKind Kind, Rect Rect, Color Color, Sprite? Sprite, Vector4 SliceBorder, TextLayout? Text, float TextScale, UiGraphic Source);
