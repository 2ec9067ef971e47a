using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.UI;

/// <summary>
/// Something the user interface draws on a rectangle (an image, a text field): a colour and
/// whether the pointer hits it. Needs a <see cref="UI.RectTransform"/> on its object (added when missing).
/// </summary>
public abstract class UiGraphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>When false the pointer passes through this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A tint the controls put on top of <see cref="Color"/> for their looks (hovered, pressed, disabled).</summary>
    [NotInScene]
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = UI.RectTransform.Ensure(Object);

    /// <summary>The colour drawn: own colour, the state tint and the group opacity.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * StateTint;
        return c with { a = c.a * groupAlpha };
    }

    /// <summary>Adds this graphic's draws for the frame.</summary>
    internal abstract void AddDraws(List<UiDraw> draws, float groupAlpha);

    /// <summary>The size the content wants, in canvas units, for layout; along x, or along y for the current width.</summary>
    public abstract float PreferredSize(int axis);

    protected override void OnCreate() => _ = RectTransform;

    /// <summary>The drawn rectangle and the scale it was drawn with.</summary>
    internal (Rect Rect, Vector2 Scale, Vector2 Offset) Placement()
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var (scale, offset) = rt.ToCanvas();
        return (Rect.FromMinMax(r.Min * scale + offset, r.Max * scale + offset), scale, offset);
    }
}
