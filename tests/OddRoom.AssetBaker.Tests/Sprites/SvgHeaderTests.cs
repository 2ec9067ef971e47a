/*
 * Feeds SVG text from memory to SvgHeader.Read and checks the size it reports and the sources it
 * refuses. A refusal has to be a BakeException starting with the name passed in, so that a failed
 * bake points at its file.
 */
using System.Text;
using OddRoom.AssetBaker.Sprites;

namespace OddRoom.AssetBaker.Tests.Sprites;

public sealed class SvgHeaderTests
{
    private static SvgHeader Read(string svg) => SvgHeader.Read(new MemoryStream(Encoding.UTF8.GetBytes(svg)), "test.svg");

    /// <summary>
    /// Width and height win over the view box: the second case is 216 by 108 despite its 10 by 5
    /// box, and px is accepted.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="216" height="108"/>""", 216, 108)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="216px" height="108px" viewBox="0 0 10 5"/>""", 216, 108)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 300 150"/>""", 300, 150)]
    public void The_size_comes_from_width_and_height_or_else_the_view_box(string svg, float width, float height)
    {
        var header = Read(svg);
        Assert.Equal(width, header.Width);
        Assert.Equal(height, header.Height);
    }

    /// <summary>
    /// The last case breaks off inside its tag, so a plain XML failure has to surface as a
    /// BakeException too.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><text>Hi</text></svg>""", "<text>")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><image href="a.png"/></svg>""", "<image>")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10%" height="10"/>""", "width")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg"/>""", "width and height")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" data-pivot="0.5"/>""", "data-pivot")]
    [InlineData("""<html/>""", "root element")]
    [InlineData("""<svg width="10" """, "XML")]
    public void A_source_the_baker_cannot_bake_faithfully_is_refused(string svg, string mentioned)
    {
        var ex = Assert.Throws<BakeException>(() => Read(svg));
        Assert.Contains(mentioned, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("test.svg", ex.Message, StringComparison.Ordinal);
    }
}
