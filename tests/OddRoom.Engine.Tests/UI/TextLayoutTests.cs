/*
 * Checks text layout without a scene: line breaking, alignment, measuring, and which face of a
 * font serves a character. Tests with exact positions use the Fixed font, whose even widths make
 * the sums easy. Tests of fallback, Chinese wrapping and coverage use the fonts from the
 * repository, loaded once and shared.
 */
using OddRoom.Engine.Tests.Support;
using OddRoom.Engine.UI;

namespace OddRoom.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // Every character half an em wide: at size 10, five units a character, lines ten units apart.
    private static readonly Font Fixed = new("fixed", [FontFace.CreateFixedStandIn()]);

    /// <summary>
    /// Loaded on first use, so tests that need only the fixed face do not depend on the font files.
    /// </summary>
    private static readonly Lazy<FontLibrary> Fonts = new(() =>
    {
        var library = new FontLibrary();
        library.LoadFolder(RepoAssets.Fonts, p => p);
        return library;
    });

    private static string[] Lines(TextLayout layout) => Enumerable.Range(0, layout.Lines.Count).Select(layout.LineText).ToArray();

    [Theory]
    [InlineData("one two three", 1000, "one two three")]
    [InlineData("one two three", 40, "one two|three")]
    [InlineData("one two three", 34, "one|two|three")]
    [InlineData("one\ntwo", 1000, "one|two")]
    [InlineData("one\n\ntwo", 1000, "one||two")]
    [InlineData("abcdefghij", 25, "abcde|fghij")]
    [InlineData("go   far", 20, "go|far")]
    public void Lines_break_at_explicit_breaks_and_at_spaces_when_too_wide(string text, float width, string expected)
    {
        var layout = TextLayout.Build(text, Fixed, 10, wrapWidth: width);
        // A bar in the expected text marks a line break. "one two" is 7 × 5 = 35 wide, so it fits
        // in 40 but not in 34. A word too wide for the line is cut between characters, and a run
        // of spaces at a break belongs to neither line.
        Assert.Equal(expected.Split('|'), Lines(layout));
        Assert.Equal(layout.Lines.Count * 10, layout.Height);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= Math.Max(width, 5)));
    }

    [Theory]
    // lines 15 and 30 wide in a box 100 wide: where each line starts
    [InlineData(HorizontalAlign.Left, 0, 0)]
    [InlineData(HorizontalAlign.Center, 42.5f, 35)]
    [InlineData(HorizontalAlign.Right, 85, 70)]
    public void Lines_are_aligned_in_their_box(HorizontalAlign align, float first, float second)
    {
        var layout = TextLayout.Build("abc\nabcdef", Fixed, 10, boxWidth: 100, align: align);
        Assert.Equal(first, layout.Glyphs[0].X);
        // Index 3 is the first glyph of the second line, because the line break has no glyph of
        // its own. Centred starts are (100 − 15) / 2 = 42.5 and (100 − 30) / 2 = 35.
        Assert.Equal(second, layout.Glyphs[3].X);
        Assert.Equal(layout.Glyphs[0].Baseline + 10, layout.Glyphs[3].Baseline);
    }

    [Fact]
    public void The_preferred_width_is_the_widest_line_without_trailing_spaces()
    {
        // "abcdef" is 6 × 5 = 30; with its two trailing spaces it would be 40.
        Assert.Equal(30, TextLayout.MeasureWidth("ab\nabcdef  \nabc", Fixed, 10));
        Assert.Equal(0, TextLayout.MeasureWidth(null, Fixed, 10));
    }

    [Fact]
    public void A_Latin_font_hands_Chinese_characters_to_its_fallback_face()
    {
        var body = Fonts.Value.Find("Body")!;
        Assert.Equal("NotoSans-Regular.ttf", body.FaceFor('Ж')!.Name);
        Assert.Equal("NotoSans-Regular.ttf", body.FaceFor('ř')!.Name);
        Assert.Equal("WenQuanYiMicroHei.ttf", body.FaceFor('你')!.Name);
        // Chinese characters are one em wide.
        Assert.Equal(1f, body.FaceFor('好')!.AdvanceEm('好'), 3);
        // Unequal widths show that the advances come from the real font, not from an even-width
        // face.
        Assert.True(body.FaceFor('i')!.AdvanceEm('i') < body.FaceFor('W')!.AdvanceEm('W'));
    }

    [Fact]
    public void Chinese_text_wraps_between_characters_but_not_before_closing_punctuation()
    {
        var body = Fonts.Value.Find("Body")!;
        // Four characters and a full stop at 10 units each; room for four.
        var layout = TextLayout.Build("你好世界。再见", body, 10, wrapWidth: 41);
        // The first four characters would fit at 40 units, but the full stop would then begin the
        // second line, so the character before it moves down too.
        Assert.Equal(["你好世", "界。再见"], Lines(layout));
    }

    [Fact]
    public void The_fonts_cover_the_demo_greeting_and_every_character_of_the_localisation_tables()
    {
        var needed = new SortedSet<int>(TextCodepoints.Collect(RepoAssets.GameData));
        // Runes are whole code points, so a character outside the basic plane is not split into
        // surrogate halves that a font could not cover.
        foreach (var r in "Hello / Ahoj / Привет / 你好 / Bonjour / Hola / Hallo ▼·".EnumerateRunes()) needed.Add(r.Value);
        var log = new Logging.Logger();
        foreach (var name in new[] { "Body", "Bold", "Title" })
        {
            var font = Fonts.Value.Find(name)!;
            var missing = needed.Where(cp => !font.Covers(cp)).Select(char.ConvertFromUtf32).ToArray();
            Assert.True(missing.Length == 0, $"{name} lacks {string.Concat(missing)}");
        }
        Assert.Empty(Fonts.Value.ReportUncovered(needed, log));
    }

    [Fact]
    public void A_font_collection_file_is_refused_with_a_reason()
    {
        var ex = Assert.Throws<InvalidDataException>(() => FontFace.Parse("x.ttc", [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1]));
        // The message must say "collection", so another parse failure of the same exception type
        // would not pass.
        Assert.Contains("collection", ex.Message, StringComparison.Ordinal);
    }
}
