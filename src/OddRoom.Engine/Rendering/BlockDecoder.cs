namespace OddRoom.Engine.Rendering;

/// <summary>
/// Turns block-compressed pages (BC1, BC3) back into straight RGBA: for graphics that cannot
/// sample them, and for the baker to measure what its blocks look like. A block is 4x4 pixels.
/// BC1 is 8 bytes: two RGB 5:6:5 end colours (little-endian) and sixteen 2-bit indices, pixel 0
/// (top-left) in the lowest bits, row by row. When the first end colour is the larger number the
/// palette is the two ends and the points a third and two thirds between them; otherwise it is
/// the ends, their midpoint and transparent black. BC3 is 16 bytes: an alpha block (two 8-bit end
/// values and sixteen 3-bit indices in 48 bits) and then a BC1 colour block that always uses the
/// four-colour palette. Alpha ends a0 &gt; a1 give eight evenly spaced values between them;
/// otherwise six (the ends and four between) plus exact 0 and 255.
/// </summary>
public static class BlockDecoder
{
    public const int Bc1BlockBytes = 8;
    public const int Bc3BlockBytes = 16;

    /// <summary>Bytes of a page of this size in the format (whole blocks; partial ones padded).</summary>
    public static long DataLength(PageFormat format, int width, int height)
    {
        long blocks = (long)((width + 3) / 4) * ((height + 3) / 4);
        return format switch
        {
            PageFormat.Bc1 => blocks * Bc1BlockBytes,
            PageFormat.Bc3 => blocks * Bc3BlockBytes,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "not a block format"),
        };
    }

    /// <summary>
    /// Levels of a full mipmap chain: the page, then each half as large down to 1x1. Block pages
    /// carry one only when square with a power-of-two side, so every level is whole blocks or a
    /// single block, sized as the graphics library sizes them.
    /// </summary>
    public static int MipLevels(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>Whether a block page of this size can carry its mipmap chain.</summary>
    public static bool CanCarryMipmaps(int width, int height) => width == height && width > 0 && (width & (width - 1)) == 0;

    /// <summary>Bytes of a block page with its whole mipmap chain, level after level.</summary>
    public static long ChainLength(PageFormat format, int width, int height)
    {
        long total = 0;
        for (var level = 0; level < MipLevels(width, height); level++)
            total += DataLength(format, Math.Max(1, width >> level), Math.Max(1, height >> level));
        return total;
    }

    /// <summary>Decodes a whole page into <paramref name="rgba"/> (width x height x 4 bytes, rows top to bottom).</summary>
    public static void Decode(PageFormat format, ReadOnlySpan<byte> blocks, int width, int height, Span<byte> rgba)
    {
        var blockBytes = format == PageFormat.Bc3 ? Bc3BlockBytes : Bc1BlockBytes;
        if (blocks.Length < DataLength(format, width, height)) throw new ArgumentException("too few blocks for the page", nameof(blocks));
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("the pixel buffer is too small", nameof(rgba));
        var across = (width + 3) / 4;
        Span<byte> block = stackalloc byte[64];
        for (var by = 0; by < (height + 3) / 4; by++)
        {
            for (var bx = 0; bx < across; bx++)
            {
                var src = blocks.Slice((by * across + bx) * blockBytes, blockBytes);
                if (format == PageFormat.Bc3) DecodeBc3Block(src, block);
                else DecodeBc1Block(src, block);
                for (var y = 0; y < 4 && by * 4 + y < height; y++)
                {
                    var count = Math.Min(4, width - bx * 4);
                    block.Slice(y * 16, count * 4).CopyTo(rgba.Slice(((by * 4 + y) * width + bx * 4) * 4));
                }
            }
        }
    }

    /// <summary>One BC1 block (8 bytes) into 16 RGBA pixels (64 bytes), row by row.</summary>
    public static void DecodeBc1Block(ReadOnlySpan<byte> src, Span<byte> rgba) => DecodeColour(src, rgba, fourColoursAlways: false);

    /// <summary>One BC3 block (16 bytes) into 16 RGBA pixels (64 bytes), row by row.</summary>
    public static void DecodeBc3Block(ReadOnlySpan<byte> src, Span<byte> rgba)
    {
        DecodeColour(src.Slice(8, 8), rgba, fourColoursAlways: true);
        Span<byte> alphas = stackalloc byte[8];
        AlphaPalette(src[0], src[1], alphas);
        ulong bits = 0;
        for (var i = 0; i < 6; i++) bits |= (ulong)src[2 + i] << (8 * i);
        for (var i = 0; i < 16; i++) rgba[i * 4 + 3] = alphas[(int)((bits >> (3 * i)) & 7)];
    }

    /// <summary>The eight alpha values the two end values of an alpha block stand for, by index.</summary>
    public static void AlphaPalette(byte a0, byte a1, Span<byte> palette)
    {
        palette[0] = a0;
        palette[1] = a1;
        if (a0 > a1)
        {
            for (var k = 1; k <= 6; k++) palette[1 + k] = (byte)(((7 - k) * a0 + k * a1 + 3) / 7);
        }
        else
        {
            for (var k = 1; k <= 4; k++) palette[1 + k] = (byte)(((5 - k) * a0 + k * a1 + 2) / 5);
            palette[6] = 0;
            palette[7] = 255;
        }
    }

    /// <summary>
    /// The four RGB colours of a colour block with these 5:6:5 ends (12 bytes, by index), in the
    /// four-colour palette. The baker only writes blocks that decode the same in either palette.
    /// </summary>
    public static void ColourPalette(ushort c0, ushort c1, Span<int> rgb)
    {
        Expand(c0, out rgb[0], out rgb[1], out rgb[2]);
        Expand(c1, out rgb[3], out rgb[4], out rgb[5]);
        for (var ch = 0; ch < 3; ch++)
        {
            rgb[6 + ch] = (2 * rgb[ch] + rgb[3 + ch] + 1) / 3;
            rgb[9 + ch] = (rgb[ch] + 2 * rgb[3 + ch] + 1) / 3;
        }
    }

    /// <summary>A 5:6:5 colour as 8-bit channels, the top bits repeated into the low ones.</summary>
    public static void Expand(ushort c, out int r, out int g, out int b)
    {
        int r5 = c >> 11, g6 = (c >> 5) & 63, b5 = c & 31;
        r = (r5 << 3) | (r5 >> 2);
        g = (g6 << 2) | (g6 >> 4);
        b = (b5 << 3) | (b5 >> 2);
    }

    private static void DecodeColour(ReadOnlySpan<byte> src, Span<byte> rgba, bool fourColoursAlways)
    {
        var c0 = (ushort)(src[0] | (src[1] << 8));
        var c1 = (ushort)(src[2] | (src[3] << 8));
        Span<int> rgb = stackalloc int[12];
        Span<byte> alpha = stackalloc byte[4] { 255, 255, 255, 255 };
        ColourPalette(c0, c1, rgb);
        if (!fourColoursAlways && c0 <= c1)
        {
            for (var ch = 0; ch < 3; ch++)
            {
                rgb[6 + ch] = (rgb[ch] + rgb[3 + ch] + 1) / 2;
                rgb[9 + ch] = 0;
            }
            alpha[3] = 0;
        }
        var indices = (uint)(src[4] | (src[5] << 8) | (src[6] << 16) | (src[7] << 24));
        for (var i = 0; i < 16; i++)
        {
            var k = (int)((indices >> (2 * i)) & 3);
            rgba[i * 4] = (byte)rgb[k * 3];
            rgba[i * 4 + 1] = (byte)rgb[k * 3 + 1];
            rgba[i * 4 + 2] = (byte)rgb[k * 3 + 2];
            rgba[i * 4 + 3] = alpha[k];
        }
    }
}
