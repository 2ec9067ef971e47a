using System.Numerics;
using OddRoom.Engine.Data;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.UI;

/// <summary>
/// A sprite on a rectangle, tinted by its colour; a plain coloured rectangle without a sprite.
/// With a slice border (sprite pixels on every side) the corners keep their size and the edges
/// and middle stretch, for panels and buttons of any size.
/// </summary>
public sealed class Image : UiGraphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's proportions, fitted and centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Nine-slice border in sprite pixels, the same on every side. Zero stretches the whole sprite.</summary>
    public float SliceBorder { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a button's pressed look).</summary>
    [NotInScene]
    public Sprite? OverrideSprite { get; set; }

    /// <summary>What is drawn now.</summary>
    public Sprite? ShownSprite => OverrideSprite ?? Sprite;

    public override float PreferredSize(int axis) => ShownSprite is { } s ? (axis == 0 ? s.Width : s.Height) : 0;

    internal override void AddDraws(List<UiDraw> draws, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.a <= 0) return;
        var (rect, scale, _) = Placement();
        var sprite = ShownSprite;
        if (sprite is not null && PreserveAspect && sprite.Height > 0 && rect.Height > 0)
        {
            var aspect = (float)sprite.Width / sprite.Height;
            var w = rect.Width;
            var h = w / aspect;
            if (h > rect.Height)
            {
                h = rect.Height;
                w = h * aspect;
            }
            rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        draws.Add(new UiDraw(UiDrawKind.Image, rect, color, sprite, new Vector4(SliceBorder), null, 1f, this));
    }
}
