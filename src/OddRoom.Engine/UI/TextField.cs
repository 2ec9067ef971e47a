using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.UI;

/// <summary>
/// A text on a rectangle: font, size in canvas units, colour, alignment, wrapping at the
/// rectangle's width and explicit line breaks ("\n"). A null text shows nothing. Layout is
/// cached and redone only when the text or its box changes.
/// </summary>
public sealed class TextField : UiGraphic
{
    private string? _text;
    private TextLayout? _layout;
    private (string? Text, Font? Font, float Size, float Wrap, float Box, Alignment Align, float Spacing) _layoutKey;
    private (string? Text, Font? Font, float Size) _measureKey;
    private float _measuredWidth;

    public TextField() => RaycastTarget = false;

    public string? Text
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>The font; the default font of the fonts index when none is named.</summary>
    public Font? Font { get; set; }

    /// <summary>Em size in canvas units (reference pixels).</summary>
    public float FontSize { get; set; } = 36f;

    public Alignment Alignment { get; set; } = Alignment.TopLeft;

    /// <summary>Wraps lines at the rectangle's width; otherwise only explicit breaks end lines.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The font used to draw: the named one or the default.</summary>
    public Font ShownFont => Font ?? Runtime.Fonts.Default;

    /// <summary>The text laid out in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var width = RectTransform.Rect.Width;
            return LayoutFor(Wrap ? width : float.PositiveInfinity, width);
        }
    }

    /// <summary>
    /// Rebuilds at once the layout of the nearest enclosing layout rectangle (a layout group or a
    /// size fitter, going up while the parents are laid out too), so panels sized to their text fit
    /// a new text in the same frame.
    /// </summary>
    public void RebuildEnclosingLayout() => UiLayout.RebuildEnclosing(RectTransform);

    public override float PreferredSize(int axis)
    {
        if (axis == 0)
        {
            var font = ShownFont;
            if (_measureKey != (_text, font, FontSize))
            {
                _measureKey = (_text, font, FontSize);
                _measuredWidth = TextLayout.MeasureWidth(_text, font, FontSize);
            }
            return _measuredWidth;
        }
        return Layout.Height;
    }

    internal override void AddDraws(List<UiDraw> draws, float groupAlpha)
    {
        if (string.IsNullOrEmpty(_text)) return;
        var color = DrawColor(groupAlpha);
        if (color.a <= 0) return;
        var layout = Layout;
        if (layout.Glyphs.Count == 0) return;
        var (rect, scale, _) = Placement();
        // The block sits in the rectangle by the vertical part of the alignment.
        var free = rect.Height - layout.Height * scale.Y;
        var top = rect.YMax - free * Alignment.FromTop();
        var block = new Rect(rect.X, top - layout.Height * scale.Y, layout.Width * scale.X, layout.Height * scale.Y);
        draws.Add(new UiDraw(UiDrawKind.Text, block with { Width = rect.Width }, color, null, default, layout, scale.X, this));
    }

    private TextLayout LayoutFor(float wrapWidth, float boxWidth)
    {
        var key = (_text, ShownFont, FontSize, wrapWidth, boxWidth, Alignment, LineSpacing);
        if (_layout is null || _layoutKey != key)
        {
            _layoutKey = key;
            _layout = TextLayout.Build(_text, key.Item2, FontSize, wrapWidth, boxWidth, Alignment.ToHorizontal(), LineSpacing);
        }
        return _layout;
    }
}
