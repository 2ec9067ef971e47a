/*
 * Checks the decoding of BC1 and BC3 texture blocks to RGBA bytes. ColourBlock and AlphaBlock pack
 * end values and pixel indices into the 8-byte layouts that BlockDecoder reads, and At picks one
 * pixel out of the result. The tests go from single blocks and the alpha palette to a whole page
 * whose size is not a multiple of four, and to the data length of pages.
 */
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Tests.Rendering;

public sealed class BlockDecoderTests
{
    /// <summary>
    /// Colours are packed as 5 bits of red, 6 of green and 5 of blue, from the top bit down.
    /// </summary>
    private const ushort Red = 0xF800, Blue = 0x001F, White = 0xFFFF;

    /// <summary>
    /// Two end colours, low byte first, then sixteen 2-bit indices with pixel 0 in the lowest bits.
    /// A short index list repeats: 0, 1, 2, 3 gives the byte 0xE4 for each row.
    /// </summary>
    private static byte[] ColourBlock(ushort c0, ushort c1, params int[] indices)
    {
        uint bits = 0;
        for (var i = 0; i < 16; i++) bits |= (uint)indices[i % indices.Length] << (2 * i);
        return [(byte)c0, (byte)(c0 >> 8), (byte)c1, (byte)(c1 >> 8), (byte)bits, (byte)(bits >> 8), (byte)(bits >> 16), (byte)(bits >> 24)];
    }

    /// <summary>
    /// Two end values, then sixteen 3-bit indices as 48 bits, lowest byte first. Indices can cross
    /// a byte border: pixel 2 takes bits 6 to 8.
    /// </summary>
    private static byte[] AlphaBlock(byte a0, byte a1, params int[] indices)
    {
        ulong bits = 0;
        for (var i = 0; i < 16; i++) bits |= (ulong)indices[i % indices.Length] << (3 * i);
        var block = new byte[8];
        block[0] = a0;
        block[1] = a1;
        for (var i = 0; i < 6; i++) block[2 + i] = (byte)(bits >> (8 * i));
        return block;
    }

    /// <summary>
    /// Pixels are counted row by row, with four bytes each.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int pixel) => (rgba[pixel * 4], rgba[pixel * 4 + 1], rgba[pixel * 4 + 2], rgba[pixel * 4 + 3]);

    [Fact]
    public void A_bc1_block_with_the_larger_end_first_has_the_ends_and_the_points_a_third_and_two_thirds_between()
    {
        var rgba = new byte[64];
        // Red is the larger number, which selects the mode with four opaque colours. Index 2 is
        // two thirds red, 2 * 255 / 3 = 170, and index 3 one third, 85.
        BlockDecoder.DecodeBc1Block(ColourBlock(Red, Blue, 0, 1, 2, 3), rgba);

        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), At(rgba, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), At(rgba, 1));
        Assert.Equal(((byte)170, (byte)0, (byte)85, (byte)255), At(rgba, 2));
        Assert.Equal(((byte)85, (byte)0, (byte)170, (byte)255), At(rgba, 3));
        // The pattern repeats: pixel 5 (second row) has index 1.
        Assert.Equal(At(rgba, 1), At(rgba, 5));
    }

    [Fact]
    public void A_bc1_block_with_the_smaller_end_first_has_the_midpoint_and_transparent_black_but_bc3_colour_never_does()
    {
        var rgba = new byte[64];
        // With the smaller end first, index 2 is the midpoint, 127.5 rounded to 128, and index 3
        // is transparent.
        BlockDecoder.DecodeBc1Block(ColourBlock(Blue, Red, 2, 3), rgba);
        Assert.Equal(((byte)128, (byte)0, (byte)128, (byte)255), At(rgba, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), At(rgba, 1));

        // In BC3 the alpha block comes first. The same colour block is now read in thirds despite
        // the order of its ends, so index 2 is two thirds blue. The alpha is 255 throughout.
        var bc3 = AlphaBlock(255, 255, 0).Concat(ColourBlock(Blue, Red, 2, 3)).ToArray();
        BlockDecoder.DecodeBc3Block(bc3, rgba);
        Assert.Equal(((byte)85, (byte)0, (byte)170, (byte)255), At(rgba, 0));
        Assert.Equal(((byte)170, (byte)0, (byte)85, (byte)255), At(rgba, 1));
    }

    /// <summary>
    /// For 255 and 0, index 2 is 6 * 255 / 7, rounded to 219. For 0 and 255 the steps are fifths,
    /// so index 2 is 51. Equal ends count as not larger, so the last row also ends in 0 and 255.
    /// </summary>
    [Theory]
    // a0, a1, the eight values by index
    [InlineData(255, 0, "255,0,219,182,146,109,73,36")]
    [InlineData(70, 0, "70,0,60,50,40,30,20,10")]
    [InlineData(0, 255, "0,255,51,102,153,204,0,255")]
    [InlineData(40, 90, "40,90,50,60,70,80,0,255")]
    [InlineData(128, 128, "128,128,128,128,128,128,0,255")]
    public void An_alpha_block_has_eight_even_steps_when_a0_is_larger_else_six_plus_exact_0_and_255(int a0, int a1, string expected)
    {
        var palette = new byte[8];
        BlockDecoder.AlphaPalette((byte)a0, (byte)a1, palette);
        Assert.Equal(expected.Split(',').Select(byte.Parse), palette);

        // Each index reaches its pixel: index k on pixel k and k + 8.
        var rgba = new byte[64];
        BlockDecoder.DecodeBc3Block(AlphaBlock((byte)a0, (byte)a1, 0, 1, 2, 3, 4, 5, 6, 7).Concat(ColourBlock(White, White, 0)).ToArray(), rgba);
        for (var k = 0; k < 8; k++)
        {
            Assert.Equal(palette[k], rgba[k * 4 + 3]);
            Assert.Equal(palette[k], rgba[(k + 8) * 4 + 3]);
        }
    }

    [Fact]
    public void A_page_that_is_not_a_whole_number_of_blocks_takes_the_pixels_that_fit_from_each_block()
    {
        // A 6x5 page: 2x2 blocks, red, blue / white, red.
        var blocks = new[] { Red, Blue, White, Red }.SelectMany(c => ColourBlock(c, c, 0)).ToArray();
        // Both sides round up to two blocks, so the page takes 4 * 8 = 32 bytes.
        Assert.Equal(blocks.Length, BlockDecoder.DataLength(PageFormat.Bc1, 6, 5));
        var rgba = new byte[6 * 5 * 4];
        BlockDecoder.Decode(PageFormat.Bc1, blocks, 6, 5, rgba);

        (byte, byte, byte, byte) Pixel(int x, int y) => At(rgba, y * 6 + x);
        // Pixel (3, 3) is the last of the first block, and x = 4 or y = 4 begins the next one.
        // Columns 6 and 7 and rows 5 to 7 of the blocks lie outside the page and must not spill
        // into other rows.
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), Pixel(3, 3));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), Pixel(4, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), Pixel(5, 3));
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), Pixel(0, 4));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), Pixel(5, 4));
    }

    /// <summary>
    /// A BC3 block spends 16 bytes on 16 pixels, so a page with sides divisible by 4 takes width *
    /// height bytes. A 5x9 page rounds up to 2 by 3 blocks.
    /// </summary>
    [Theory]
    [InlineData(PageFormat.Bc1, 4, 4, 8)]
    [InlineData(PageFormat.Bc3, 4, 4, 16)]
    [InlineData(PageFormat.Bc3, 1924, 1084, 1924 * 1084)]
    [InlineData(PageFormat.Bc1, 5, 9, 6 * 8)]
    public void Page_data_is_whole_blocks(PageFormat format, int width, int height, long bytes) =>
        Assert.Equal(bytes, BlockDecoder.DataLength(format, width, height));
}
