using OddRoom.AssetBaker.Sprites;
using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Tests.Sprites;

public sealed class BlockEncoderTests
{
    private static readonly byte[] Full = Enumerable.Repeat((byte)255, 16).ToArray();

    /// <summary>A 4x4 block (RGBA, row by row) from a function of the pixel's column and row.</summary>
    private static byte[] Block(Func<int, int, (int R, int G, int B, int A)> pixel)
    {
        var rgba = new byte[64];
        for (var i = 0; i < 16; i++)
        {
            var (r, g, b, a) = pixel(i & 3, i >> 2);
            rgba[i * 4] = (byte)r;
            rgba[i * 4 + 1] = (byte)g;
            rgba[i * 4 + 2] = (byte)b;
            rgba[i * 4 + 3] = (byte)a;
        }
        return rgba;
    }

    private static byte[] RoundTripBc3(byte[] rgba, byte[]? weights = null)
    {
        var block = new byte[16];
        var alpha = Enumerable.Range(0, 16).Select(i => rgba[i * 4 + 3]).ToArray();
        BlockEncoder.EncodeAlphaBlock(alpha, block.AsSpan(0, 8));
        BlockEncoder.EncodeColourBlock(rgba, weights ?? Full, block.AsSpan(8));
        var decoded = new byte[64];
        BlockDecoder.DecodeBc3Block(block, decoded);
        return decoded;
    }

    private static int LargestColourError(byte[] a, byte[] b, byte[]? weights = null) =>
        Enumerable.Range(0, 16).Where(i => (weights ?? Full)[i] > 0)
            .Max(i => Enumerable.Range(0, 3).Max(c => Math.Abs(a[i * 4 + c] - b[i * 4 + c])));

    [Theory]
    // colours that 5:6:5 holds exactly: black, white, the primaries, a mid grey-green
    [InlineData(0, 0, 0)]
    [InlineData(255, 255, 255)]
    [InlineData(255, 0, 0)]
    [InlineData(0, 255, 0)]
    [InlineData(0, 0, 255)]
    [InlineData(132, 130, 74)]
    public void A_flat_block_of_a_colour_565_holds_comes_back_exactly(int r, int g, int b)
    {
        var rgba = Block((_, _) => (r, g, b, 255));
        Assert.Equal(rgba, RoundTripBc3(rgba));
    }

    [Fact]
    public void A_flat_block_of_any_colour_comes_back_within_one_step()
    {
        var random = new Random(12);
        for (var n = 0; n < 300; n++)
        {
            int r = random.Next(256), g = random.Next(256), b = random.Next(256);
            var rgba = Block((_, _) => (r, g, b, 255));
            var decoded = RoundTripBc3(rgba);
            Assert.True(LargestColourError(rgba, decoded) <= 1, $"({r}, {g}, {b}) came back as ({decoded[0]}, {decoded[1]}, {decoded[2]})");
            // One colour in, one colour out: no pixel differs from the others.
            Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(decoded[..4], decoded[(i * 4)..(i * 4 + 4)]));
        }
    }

    [Theory]
    [InlineData(255, 0, 0, 0, 0, 255)]
    [InlineData(0, 0, 0, 255, 255, 255)]
    [InlineData(33, 69, 99, 214, 182, 132)]
    public void A_two_colour_block_of_colours_565_holds_comes_back_exactly(int r0, int g0, int b0, int r1, int g1, int b1)
    {
        // A diagonal edge, as a sprite's outline against its fill.
        var rgba = Block((x, y) => x + y < 3 ? (r0, g0, b0, 255) : (r1, g1, b1, 255));
        Assert.Equal(rgba, RoundTripBc3(rgba));
    }

    [Theory]
    // alphas in the block, one a pixel in turn; how far the others may land
    [InlineData("0,255", 0)]
    [InlineData("0,255,128", 0)]
    [InlineData("0,0,0,3,40,200,252,255", 10)]
    [InlineData("255,254,250,240", 1)]
    [InlineData("0,1,5,9", 1)]
    [InlineData("60,70,80,90,100,110,120,130", 1)]
    // Sixteen values in eight steps: half a step, 255 / 7 / 2, is as close as a block gets.
    [InlineData("0,17,34,51,68,85,102,119,136,153,170,187,204,221,238,255", 19)]
    public void Alpha_0_and_255_come_back_exactly_and_the_rest_close(string values, int tolerance)
    {
        var alphas = values.Split(',').Select(int.Parse).ToArray();
        var rgba = Block((x, y) => (90, 60, 30, alphas[(y * 4 + x) % alphas.Length]));
        var decoded = RoundTripBc3(rgba);
        for (var i = 0; i < 16; i++)
        {
            var a = rgba[i * 4 + 3];
            if (a is 0 or 255) Assert.Equal(a, decoded[i * 4 + 3]);
            else Assert.InRange(decoded[i * 4 + 3], a - tolerance, a + tolerance);
        }
    }

    [Theory]
    // a smooth ramp across the block: along x, along y, diagonal, and in two channels at once
    [InlineData(1, 0, 60, 0, 0)]
    [InlineData(0, 1, 0, 50, 0)]
    [InlineData(1, 1, 25, 25, 25)]
    [InlineData(1, 0, 40, -30, 10)]
    public void A_gradient_comes_back_within_a_few_steps(int dx, int dy, int dr, int dg, int db)
    {
        var rgba = Block((x, y) =>
        {
            var t = (dx * x + dy * y) / (3.0 * (dx + dy));
            return ((int)(100 + dr * t), (int)(120 + dg * t), (int)(140 + db * t), 255);
        });
        var decoded = RoundTripBc3(rgba);
        // Four entries for up to seven shades, on ends rounded to 5:6:5: a few steps off at worst.
        Assert.InRange(LargestColourError(rgba, decoded), 0, 8);
        var meanSquare = Enumerable.Range(0, 48).Average(i => Math.Pow(rgba[i / 3 * 4 + i % 3] - decoded[i / 3 * 4 + i % 3], 2));
        Assert.InRange(Math.Sqrt(meanSquare), 0, 4);
    }

    [Fact]
    public void Transparent_pixels_keep_the_colour_beside_them_and_pixels_nobody_sees_do_not_pull_it()
    {
        // Left half: a drawn shape's edge column and the transparent pixels given its colour;
        // right half: transparent black that filtering never mixes in.
        var rgba = Block((x, _) => x switch
        {
            0 => (200, 40, 90, 255),
            1 => (200, 40, 90, 0),
            _ => (0, 0, 0, 0),
        });
        var page = new byte[64];
        Array.Copy(rgba, page, 64);
        var weights = BlockEncoder.ColourWeights(page, 4, 4, used: null);
        Assert.Equal(new byte[] { 255, 255, 0, 0 }, weights[..4]);

        var decoded = RoundTripBc3(rgba, weights);
        Assert.InRange(LargestColourError(rgba, decoded, weights), 0, 1);
        Assert.Equal(0, decoded[1 * 4 + 3]);
        Assert.Equal(255, decoded[0 * 4 + 3]);
    }

    [Fact]
    public void Every_block_reads_the_same_as_bc1_and_as_bc3_colour()
    {
        // Decoders that pick the palette by the ends' order must agree with those that do not.
        var random = new Random(5);
        var rgba = new byte[64];
        var block = new byte[8];
        for (var n = 0; n < 400; n++)
        {
            // Few distinct colours, as vector art has, and now and then many.
            var colours = Enumerable.Range(0, 1 + random.Next(n % 5 == 0 ? 16 : 3)).Select(_ => (random.Next(256), random.Next(256), random.Next(256))).ToArray();
            for (var i = 0; i < 16; i++)
            {
                var (r, g, b) = colours[random.Next(colours.Length)];
                (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = ((byte)r, (byte)g, (byte)b, 255);
            }
            BlockEncoder.EncodeColourBlock(rgba, Full, block);
            var asBc1 = new byte[64];
            var asBc3 = new byte[64];
            BlockDecoder.DecodeBc1Block(block, asBc1);
            BlockDecoder.DecodeBc3Block([255, 255, 0, 0, 0, 0, 0, 0, .. block], asBc3);
            Assert.Equal(asBc3, asBc1);
        }
    }

    [Fact]
    public void A_page_whose_size_is_not_whole_blocks_is_encoded_to_the_edge()
    {
        // 6x5: a left and right half of two colours, the right one ending mid-block.
        const int width = 6, height = 5;
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var left = i % width < 3;
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = left ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)0, (byte)128);
        }
        var blocks = BlockEncoder.EncodePage(PageFormat.Bc3, rgba, width, height);
        Assert.Equal(BlockDecoder.DataLength(PageFormat.Bc3, width, height), blocks.Length);
        var decoded = new byte[rgba.Length];
        BlockDecoder.Decode(PageFormat.Bc3, blocks, width, height, decoded);
        for (var i = 0; i < rgba.Length; i++)
            Assert.InRange(decoded[i], rgba[i] - 1, rgba[i] + 1);
    }
}
