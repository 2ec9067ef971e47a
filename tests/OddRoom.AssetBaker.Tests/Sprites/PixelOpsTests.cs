using System.Numerics;
using OddRoom.AssetBaker.Sprites;

namespace OddRoom.AssetBaker.Tests.Sprites;

public sealed class PixelOpsTests
{
    private static byte[] Pixel(byte r, byte g, byte b, byte a) => [r, g, b, a];

    [Fact]
    public void Transparent_pixels_next_to_drawn_ones_take_their_colour_but_stay_transparent()
    {
        // 3x1: red, transparent black, transparent black.
        var rgba = Pixel(255, 0, 0, 255).Concat(Pixel(0, 0, 0, 0)).Concat(Pixel(0, 0, 0, 0)).ToArray();
        PixelOps.BleedIntoTransparent(rgba, 3, 1, passes: 1);

        Assert.Equal(Pixel(255, 0, 0, 0), rgba[4..8]);
        // One pass reaches one pixel further only.
        Assert.Equal(Pixel(0, 0, 0, 0), rgba[8..12]);
    }

    [Fact]
    public void A_blit_repeats_the_edge_pixels_into_the_padding()
    {
        // 2x2 sprite: distinct colours at each corner.
        byte[] pixels = [.. Pixel(1, 0, 0, 255), .. Pixel(2, 0, 0, 255), .. Pixel(3, 0, 0, 255), .. Pixel(4, 0, 0, 255)];
        var sprite = new RasterSprite("s", 2, 2, pixels, new Vector2(0.5f, 0.5f));
        const int pageWidth = 6;
        var page = new byte[pageWidth * 6 * 4];
        PixelOps.BlitExtruded(sprite, page, pageWidth, 2, 2, extrude: 2);

        byte At(int x, int y) => page[(y * pageWidth + x) * 4];
        // Each corner pixel fills its 3x3 corner of the 6x6 page (itself plus 2 of extrusion each way).
        for (var y = 0; y < 6; y++)
            for (var x = 0; x < 6; x++)
                Assert.Equal((byte)(1 + (x >= 3 ? 1 : 0) + (y >= 3 ? 2 : 0)), At(x, y));
    }

    [Theory]
    // Four pixels (r, g, b, a each) and the one they halve to.
    [InlineData(new byte[] { 255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new byte[] { 255, 0, 0, 64 })]
    [InlineData(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255, 255, 0, 0, 255 }, new byte[] { 128, 0, 128, 255 })]
    [InlineData(new byte[] { 9, 9, 9, 0, 7, 7, 7, 0, 5, 5, 5, 0, 3, 3, 3, 0 }, new byte[] { 0, 0, 0, 0 })]
    public void Half_size_weighs_colour_by_alpha_so_clear_neighbours_do_not_darken_an_edge(byte[] square, byte[] expected)
    {
        Assert.Equal(expected, PixelOps.HalfSize(square, 2));
    }
}
