using System.Text;

namespace OddRoom.Engine.UI;

/// <summary>Horizontal placement of lines inside a text box.</summary>
public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}

/// <summary>One glyph placed by layout: pen position on its line's baseline, in pixels at the layout's font size, y down from the top of the block.</summary>
public readonly record struct PlacedGlyph(int Codepoint, FontFace Face, float X, float Baseline);

/// <summary>One laid-out line: its glyphs in <see cref="TextLayout.Glyphs"/> and its width.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width);

/// <summary>
/// A text broken into lines and placed glyph by glyph: explicit line breaks ("\n"), wrapping at
/// spaces (and between Chinese characters) when a line would pass the wrap width, a word wider
/// than the box broken where it must. Coordinates are pixels at the font size (the text's size
/// in canvas units), x right and y down from the block's top-left corner.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<string> _lineTexts = new();

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    public IReadOnlyList<TextLine> Lines => _lines;

    public float FontSize { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Code points that no face of the font has; they are left out.</summary>
    public int MissingGlyphs { get; private set; }

    /// <summary>
    /// Lays out <paramref name="text"/>. Lines wrap at <paramref name="wrapWidth"/> (infinity:
    /// only explicit breaks) and are aligned inside <paramref name="boxWidth"/> (when infinite,
    /// inside the widest line).
    /// </summary>
    public static TextLayout Build(string? text, Font font, float fontSize, float wrapWidth = float.PositiveInfinity, float boxWidth = float.PositiveInfinity, HorizontalAlign align = HorizontalAlign.Left, float lineSpacing = 1f)
    {
        var layout = new TextLayout();
        layout.Run(text ?? "", font, fontSize, wrapWidth, boxWidth, align, lineSpacing);
        return layout;
    }

    /// <summary>The widest line's width without wrapping: a text's preferred width.</summary>
    public static float MeasureWidth(string? text, Font font, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        float widest = 0, line = 0, trailing = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\n')
            {
                widest = Math.Max(widest, line - trailing);
                line = trailing = 0;
                continue;
            }
            if (cp == '\r') continue;
            var face = font.FaceFor(cp);
            if (face is null) continue;
            var advance = face.AdvanceEm(cp) * fontSize;
            line += advance;
            trailing = IsSpace(cp) ? trailing + advance : 0;
        }
        return Math.Max(widest, line - trailing);
    }

    private void Run(string text, Font font, float size, float wrapWidth, float boxWidth, HorizontalAlign align, float lineSpacing)
    {
        FontSize = size;
        LineHeight = font.LineHeightEm * size * lineSpacing;
        var ascent = font.AscenderEm * size;

        // Pass 1: the code points with their faces and advances.
        var items = new List<(int Cp, FontFace? Face, float Advance)>(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            if (cp == '\n')
            {
                items.Add((cp, null, 0));
                continue;
            }
            var face = font.FaceFor(cp);
            if (face is null)
            {
                MissingGlyphs++;
                continue;
            }
            items.Add((cp, face, face.AdvanceEm(cp) * size));
        }

        // Pass 2: greedy line breaking. A line is the item range [start, end).
        var lineStarts = new List<(int Start, int End)>();
        var start = 0;
        var width = 0f;
        var lastBreak = -1; // index of the first item after a break opportunity in this line
        for (var i = 0; i < items.Count; i++)
        {
            var (cp, _, advance) = items[i];
            if (cp == '\n')
            {
                lineStarts.Add((start, i));
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            if (i > start && CanBreakBefore(items[i - 1].Cp, cp)) lastBreak = i;
            if (!IsSpace(cp) && width + advance > wrapWidth + 0.001f && i > start)
            {
                // Break at the last opportunity, or right here for a word longer than the line.
                var at = lastBreak > start ? lastBreak : i;
                lineStarts.Add((start, at));
                start = at;
                while (start < items.Count && IsSpace(items[start].Cp)) start++;
                i = start - 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            width += advance;
        }
        lineStarts.Add((start, items.Count));

        // Pass 3: place glyphs; trailing spaces take no width.
        var widths = new float[lineStarts.Count];
        for (var l = 0; l < lineStarts.Count; l++)
        {
            var (s, e) = lineStarts[l];
            while (e > s && IsSpace(items[e - 1].Cp)) e--;
            float w = 0;
            for (var i = s; i < e; i++) w += items[i].Advance;
            widths[l] = w;
            Width = Math.Max(Width, w);
        }
        var box = float.IsFinite(boxWidth) ? boxWidth : Width;
        for (var l = 0; l < lineStarts.Count; l++)
        {
            var (s, e) = lineStarts[l];
            var x = align switch
            {
                HorizontalAlign.Center => (box - widths[l]) * 0.5f,
                HorizontalAlign.Right => box - widths[l],
                _ => 0f,
            };
            var baseline = ascent + l * LineHeight;
            var first = _glyphs.Count;
            var lineText = new StringBuilder();
            for (var i = s; i < e; i++)
            {
                var (cp, face, advance) = items[i];
                if (face is null) continue;
                lineText.Append(char.ConvertFromUtf32(cp));
                if (!IsSpace(cp)) _glyphs.Add(new PlacedGlyph(cp, face, x, baseline));
                x += advance;
            }
            _lines.Add(new TextLine(first, _glyphs.Count - first, widths[l]));
            _lineTexts.Add(lineText.ToString().TrimEnd(' ', '\u3000'));
        }
        Height = text.Length == 0 ? 0 : _lines.Count * LineHeight;
    }

    private static bool IsSpace(int cp) => cp is ' ' or 0x3000;

    // Between two characters: after a space, and around Chinese characters, except before
    // closing and after opening punctuation.
    private static bool CanBreakBefore(int previous, int current)
    {
        if (IsSpace(previous)) return !IsSpace(current);
        if (IsClosing(current) || IsOpening(previous)) return false;
        return IsIdeographic(previous) || IsIdeographic(current);
    }

    private static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private const string Closing = "，。、！？；：）」』】〉》…,.!?;:)]}%";
    private const string Opening = "（「『【〈《([{";

    private static bool IsClosing(int cp) => cp <= 0xFFFF && Closing.Contains((char)cp, StringComparison.Ordinal);

    private static bool IsOpening(int cp) => cp <= 0xFFFF && Opening.Contains((char)cp, StringComparison.Ordinal);

    /// <summary>The characters of a line as laid out (without trailing spaces), for tests and messages.</summary>
    public string LineText(int line) => _lineTexts[line];
}
