using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Sprites;

/// <summary>
/// Compresses atlas pages into BC1 or BC3 blocks (the layout is described on
/// <see cref="BlockDecoder"/>, which also checks what comes out). Quality comes first, then
/// speed: a colour block starts from the ends of its pixels' range along their main colour axis
/// and nudges the rounded 5:6:5 ends while the real decoded error falls; where that leaves a
/// visible error it tries every split of the ordered pixels into the four palette entries,
/// solves each for its best end colours and refines those the same way. An alpha block searches both of
/// its palettes around the block's range, and keeps 0 and 255 exact. Colour errors are weighed
/// per pixel: a pixel's colour reaches the screen only as much as filtering mixes it into drawn
/// pixels, so the weight is the largest alpha around it, and pixels no sprite covers weigh
/// nothing. Transparent pixels next to drawn ones keep the colour the baker gave them.
/// </summary>
public static class BlockEncoder
{
    /// <summary>
    /// Encodes a page (straight RGBA, rows top to bottom). <paramref name="colourWeights"/> holds
    /// a weight of 0-255 a pixel (see <see cref="ColourWeights"/>); null weighs every pixel fully.
    /// </summary>
    public static byte[] EncodePage(PageFormat format, byte[] rgba, int width, int height, byte[]? colourWeights = null)
    {
        if (format is not (PageFormat.Bc1 or PageFormat.Bc3)) throw new ArgumentOutOfRangeException(nameof(format), format, "not a block format");
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("the pixel buffer is too small", nameof(rgba));
        var blockBytes = format == PageFormat.Bc3 ? BlockDecoder.Bc3BlockBytes : BlockDecoder.Bc1BlockBytes;
        var across = (width + 3) / 4;
        var down = (height + 3) / 4;
        var output = new byte[BlockDecoder.DataLength(format, width, height)];
        Parallel.For(0, down, by =>
        {
            Span<byte> pixels = stackalloc byte[64];
            Span<byte> weights = stackalloc byte[16];
            Span<byte> alpha = stackalloc byte[16];
            for (var bx = 0; bx < across; bx++)
            {
                for (var i = 0; i < 16; i++)
                {
                    int x = bx * 4 + (i & 3), y = by * 4 + (i >> 2);
                    var inside = x < width && y < height;
                    // Pixels past the page's edge repeat it and weigh nothing.
                    var p = (Math.Min(y, height - 1) * width + Math.Min(x, width - 1)) * 4;
                    pixels[i * 4] = rgba[p];
                    pixels[i * 4 + 1] = rgba[p + 1];
                    pixels[i * 4 + 2] = rgba[p + 2];
                    pixels[i * 4 + 3] = rgba[p + 3];
                    weights[i] = !inside ? (byte)0 : colourWeights is null ? (byte)255 : colourWeights[p / 4];
                }
                var dst = output.AsSpan((by * across + bx) * blockBytes, blockBytes);
                if (format == PageFormat.Bc3)
                {
                    for (var i = 0; i < 16; i++) alpha[i] = pixels[i * 4 + 3];
                    EncodeAlphaBlock(alpha, dst[..8]);
                    EncodeColourBlock(pixels, weights, dst[8..]);
                }
                else
                {
                    EncodeColourBlock(pixels, weights, dst);
                }
            }
        });
        return output;
    }

    /// <summary>
    /// The weight of every pixel's colour: the largest alpha in its 3x3 neighbourhood (what
    /// bilinear filtering can mix it into), and 0 where <paramref name="used"/> says no sprite
    /// is (gaps between sprites are never sampled).
    /// </summary>
    public static byte[] ColourWeights(byte[] rgba, int width, int height, bool[]? used)
    {
        var weights = new byte[width * height];
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                var i = y * width + x;
                if (used is not null && !used[i]) continue;
                byte max = 0;
                for (var ny = Math.Max(0, y - 1); ny <= Math.Min(height - 1, y + 1); ny++)
                    for (var nx = Math.Max(0, x - 1); nx <= Math.Min(width - 1, x + 1); nx++)
                        max = Math.Max(max, rgba[(ny * width + nx) * 4 + 3]);
                weights[i] = max;
            }
        });
        return weights;
    }

    // ----- Alpha -----

    /// <summary>Sixteen alpha values (row by row) into an 8-byte alpha block.</summary>
    public static void EncodeAlphaBlock(ReadOnlySpan<byte> alpha, Span<byte> dst)
    {
        int min = 255, max = 0;
        bool has0 = false, has255 = false;
        int midMin = 255, midMax = 0;
        for (var i = 0; i < 16; i++)
        {
            int a = alpha[i];
            min = Math.Min(min, a);
            max = Math.Max(max, a);
            if (a == 0) has0 = true;
            else if (a == 255) has255 = true;
            else
            {
                midMin = Math.Min(midMin, a);
                midMax = Math.Max(midMax, a);
            }
        }
        if (min == max)
        {
            WriteAlpha(dst, (byte)min, (byte)min, alpha);
            return;
        }

        // Eight values from the block's range; 0 and 255 stay on the ends when the block has them.
        var (hi8, lo8) = SearchAlpha(alpha, max, min, eight: true, fixHigh: has255, fixLow: has0);
        var err8 = AlphaError(alpha, (byte)hi8, (byte)lo8);
        // Six values between the other alphas, with 0 and 255 always there.
        if (midMin > midMax) midMin = midMax = 0;
        var (lo6, hi6) = SearchAlpha(alpha, midMin, midMax, eight: false, fixHigh: false, fixLow: false);
        var err6 = AlphaError(alpha, (byte)lo6, (byte)hi6);
        if (err6 < err8) WriteAlpha(dst, (byte)lo6, (byte)hi6, alpha);
        else WriteAlpha(dst, (byte)hi8, (byte)lo8, alpha);
    }

    /// <summary>
    /// Walks the two ends (a0, a1) to lower error. Eight-value palettes need a0 &gt; a1, six-value
    /// ones a0 &lt;= a1; a fixed end stays where it is.
    /// </summary>
    private static (int A0, int A1) SearchAlpha(ReadOnlySpan<byte> alpha, int a0, int a1, bool eight, bool fixHigh, bool fixLow)
    {
        ReadOnlySpan<int> steps = [-8, -4, -2, -1, 1, 2, 4, 8];
        var best = AlphaError(alpha, (byte)a0, (byte)a1);
        for (var round = 0; round < 32 && best > 0; round++)
        {
            int bestA0 = a0, bestA1 = a1;
            for (var end = 0; end < 2; end++)
            {
                // In an eight-value palette a0 is the high end, a1 the low one.
                if (eight && ((end == 0 && fixHigh) || (end == 1 && fixLow))) continue;
                foreach (var step in steps)
                {
                    int c0 = a0 + (end == 0 ? step : 0), c1 = a1 + (end == 1 ? step : 0);
                    if (c0 < 0 || c0 > 255 || c1 < 0 || c1 > 255) continue;
                    if (eight ? c0 <= c1 : c0 > c1) continue;
                    var error = AlphaError(alpha, (byte)c0, (byte)c1);
                    if (error >= best) continue;
                    best = error;
                    bestA0 = c0;
                    bestA1 = c1;
                }
            }
            if (bestA0 == a0 && bestA1 == a1) break;
            a0 = bestA0;
            a1 = bestA1;
        }
        return (a0, a1);
    }

    private static int AlphaError(ReadOnlySpan<byte> alpha, byte a0, byte a1)
    {
        Span<byte> palette = stackalloc byte[8];
        BlockDecoder.AlphaPalette(a0, a1, palette);
        var total = 0;
        for (var i = 0; i < 16; i++)
        {
            var best = int.MaxValue;
            for (var k = 0; k < 8; k++)
            {
                var d = alpha[i] - palette[k];
                best = Math.Min(best, d * d);
            }
            total += best;
        }
        return total;
    }

    private static void WriteAlpha(Span<byte> dst, byte a0, byte a1, ReadOnlySpan<byte> alpha)
    {
        Span<byte> palette = stackalloc byte[8];
        BlockDecoder.AlphaPalette(a0, a1, palette);
        ulong bits = 0;
        for (var i = 0; i < 16; i++)
        {
            int best = int.MaxValue, index = 0;
            for (var k = 0; k < 8; k++)
            {
                var d = Math.Abs(alpha[i] - palette[k]);
                if (d < best)
                {
                    best = d;
                    index = k;
                }
            }
            bits |= (ulong)index << (3 * i);
        }
        dst[0] = a0;
        dst[1] = a1;
        for (var i = 0; i < 6; i++) dst[2 + i] = (byte)(bits >> (8 * i));
    }

    // ----- Colour -----

    /// <summary>
    /// Sixteen RGBA pixels (64 bytes, row by row; alpha is not looked at) into an 8-byte colour
    /// block, each pixel's error weighed by <paramref name="weights"/> (0-255). The block always
    /// decodes the same in BC1's and BC3's palettes: the first end is the larger, or both ends are
    /// equal and every pixel takes the first.
    /// </summary>
    public static void EncodeColourBlock(ReadOnlySpan<byte> pixels, ReadOnlySpan<byte> weights, Span<byte> dst)
    {
        Span<float> points = stackalloc float[48];
        Span<float> w = stackalloc float[16];
        var n = 0;
        var single = true;
        for (var i = 0; i < 16; i++)
        {
            if (weights[i] == 0) continue;
            points[n * 3] = pixels[i * 4];
            points[n * 3 + 1] = pixels[i * 4 + 1];
            points[n * 3 + 2] = pixels[i * 4 + 2];
            w[n] = weights[i] / 255f;
            if (n > 0 && (points[n * 3] != points[0] || points[n * 3 + 1] != points[1] || points[n * 3 + 2] != points[2])) single = false;
            n++;
        }
        if (n == 0)
        {
            // Nothing here is ever seen.
            WriteColour(dst, 0, 0, 0);
            return;
        }
        if (single)
        {
            EncodeSingleColour(pixels[FirstWeighted(weights) * 4], pixels[FirstWeighted(weights) * 4 + 1], pixels[FirstWeighted(weights) * 4 + 2], dst);
            return;
        }

        Span<int> order = stackalloc int[16];
        OrderAlongMainAxis(points[..(n * 3)], w[..n], order);
        Span<float> ends = stackalloc float[6];
        Span<int> q = stackalloc int[6];
        Span<int> bestQ = stackalloc int[6];
        var bestError = long.MaxValue;

        // The ends of the range along the axis first; the best split into the four palette
        // entries where that leaves an error worth the search.
        for (var c = 0; c < 3; c++)
        {
            ends[c] = points[order[0] * 3 + c];
            ends[3 + c] = points[order[n - 1] * 3 + c];
        }
        Consider(pixels, weights, ends, q, bestQ, ref bestError);
        float weight = 0;
        for (var i = 0; i < n; i++) weight += w[i];
        if (bestError > Threshold * 255 * weight && ClusterFit(points, w, order, n, ends)) Consider(pixels, weights, ends, q, bestQ, ref bestError);

        Finish(pixels, Pack(bestQ[0], bestQ[1], bestQ[2]), Pack(bestQ[3], bestQ[4], bestQ[5]), dst);
    }

    /// <summary>Rounds a pair of ends, refines them, and keeps them when they beat the best so far.</summary>
    private static void Consider(ReadOnlySpan<byte> pixels, ReadOnlySpan<byte> weights, ReadOnlySpan<float> ends, Span<int> q, Span<int> bestQ, ref long bestError)
    {
        q[0] = Quantize(ends[0], 31);
        q[1] = Quantize(ends[1], 63);
        q[2] = Quantize(ends[2], 31);
        q[3] = Quantize(ends[3], 31);
        q[4] = Quantize(ends[4], 63);
        q[5] = Quantize(ends[5], 31);
        var error = Refine(pixels, weights, q);
        if (error >= bestError) return;
        bestError = error;
        q.CopyTo(bestQ);
    }

    // A squared error (summed over the channels) per fully weighed pixel below which the
    // splits are not tried: about 1.6 a channel, which no one sees, and it halves the bake.
    private const float Threshold = 8;

    private static int FirstWeighted(ReadOnlySpan<byte> weights)
    {
        for (var i = 0; i < 16; i++)
            if (weights[i] != 0) return i;
        return 0;
    }

    /// <summary>The indices of the points sorted by where they fall on their main colour axis.</summary>
    private static void OrderAlongMainAxis(ReadOnlySpan<float> points, ReadOnlySpan<float> w, Span<int> order)
    {
        var n = w.Length;
        float sw = 0, mr = 0, mg = 0, mb = 0;
        for (var i = 0; i < n; i++)
        {
            sw += w[i];
            mr += w[i] * points[i * 3];
            mg += w[i] * points[i * 3 + 1];
            mb += w[i] * points[i * 3 + 2];
        }
        mr /= sw;
        mg /= sw;
        mb /= sw;
        float rr = 0, rg = 0, rb = 0, gg = 0, gb = 0, bb = 0;
        for (var i = 0; i < n; i++)
        {
            float dr = points[i * 3] - mr, dg = points[i * 3 + 1] - mg, db = points[i * 3 + 2] - mb;
            rr += w[i] * dr * dr;
            rg += w[i] * dr * dg;
            rb += w[i] * dr * db;
            gg += w[i] * dg * dg;
            gb += w[i] * dg * db;
            bb += w[i] * db * db;
        }
        // Power iteration from the widest channel.
        float ar = 1, ag = 1, ab = 1;
        if (rr >= gg && rr >= bb) (ag, ab) = (0.5f, 0.5f);
        else if (gg >= bb) (ar, ab) = (0.5f, 0.5f);
        else (ar, ag) = (0.5f, 0.5f);
        for (var it = 0; it < 12; it++)
        {
            float nr = rr * ar + rg * ag + rb * ab;
            float ng = rg * ar + gg * ag + gb * ab;
            float nb = rb * ar + gb * ag + bb * ab;
            var len = MathF.Max(MathF.Abs(nr), MathF.Max(MathF.Abs(ng), MathF.Abs(nb)));
            if (len <= 1e-12f) break;
            ar = nr / len;
            ag = ng / len;
            ab = nb / len;
        }
        Span<float> t = stackalloc float[16];
        for (var i = 0; i < n; i++)
        {
            var ti = points[i * 3] * ar + points[i * 3 + 1] * ag + points[i * 3 + 2] * ab;
            // Insertion sort: sixteen points at most.
            var j = i;
            for (; j > 0 && t[j - 1] > ti; j--)
            {
                t[j] = t[j - 1];
                order[j] = order[j - 1];
            }
            t[j] = ti;
            order[j] = i;
        }
    }

    /// <summary>
    /// Tries every split of the ordered points into four runs (the palette entries from the
    /// first end to the second) and solves each for its least-squares ends. False when no split
    /// has a solution (the points do not spread).
    /// </summary>
    private static bool ClusterFit(ReadOnlySpan<float> points, ReadOnlySpan<float> w, ReadOnlySpan<int> order, int n, Span<float> ends)
    {
        Span<float> pw = stackalloc float[17];
        Span<float> px = stackalloc float[51];
        Span<float> solved = stackalloc float[6];
        for (var i = 0; i < n; i++)
        {
            var p = order[i];
            pw[i + 1] = pw[i] + w[p];
            for (var c = 0; c < 3; c++) px[(i + 1) * 3 + c] = px[i * 3 + c] + w[p] * points[p * 3 + c];
        }
        var best = float.MaxValue;
        var found = false;
        for (var i = 0; i <= n; i++)
        {
            for (var j = i; j <= n; j++)
            {
                for (var k = j; k <= n; k++)
                {
                    // Runs: [0,i) at the first end, [i,j) a third along, [j,k) two thirds, [k,n) at the second end.
                    float w0 = pw[i], w1 = pw[j] - pw[i], w2 = pw[k] - pw[j], w3 = pw[n] - pw[k];
                    var aa = w0 + (4f / 9f) * w1 + (1f / 9f) * w2;
                    var bb = (1f / 9f) * w1 + (4f / 9f) * w2 + w3;
                    var ab = (2f / 9f) * (w1 + w2);
                    var det = aa * bb - ab * ab;
                    if (det < 1e-6f) continue;
                    float error = 0;
                    for (var c = 0; c < 3; c++)
                    {
                        float x0 = px[i * 3 + c], x1 = px[j * 3 + c] - px[i * 3 + c], x2 = px[k * 3 + c] - px[j * 3 + c], x3 = px[n * 3 + c] - px[k * 3 + c];
                        var pa = x0 + (2f / 3f) * x1 + (1f / 3f) * x2;
                        var pb = (1f / 3f) * x1 + (2f / 3f) * x2 + x3;
                        var a = (bb * pa - ab * pb) / det;
                        var b = (aa * pb - ab * pa) / det;
                        solved[c] = a;
                        solved[3 + c] = b;
                        // The squared error less the constant sum of squares, at the solution.
                        error -= a * pa + b * pb;
                    }
                    if (error >= best) continue;
                    best = error;
                    found = true;
                    solved.CopyTo(ends);
                }
            }
        }
        return found;
    }

    private static int Quantize(float value, int max) => Math.Clamp((int)MathF.Round(Math.Clamp(value, 0f, 255f) * max / 255f), 0, max);

    private static ushort Pack(int r5, int g6, int b5) => (ushort)((r5 << 11) | (g6 << 5) | b5);

    /// <summary>
    /// Nudges the six rounded end channels one step at a time while the decoded error falls;
    /// leaves the best ends in <paramref name="q"/> and returns their error.
    /// </summary>
    private static long Refine(ReadOnlySpan<byte> pixels, ReadOnlySpan<byte> weights, Span<int> q)
    {
        ReadOnlySpan<int> limits = [31, 63, 31, 31, 63, 31];
        var best = ColourError(pixels, weights, Pack(q[0], q[1], q[2]), Pack(q[3], q[4], q[5]));
        for (var round = 0; round < 24 && best > 0; round++)
        {
            int bestChannel = -1, bestStep = 0;
            for (var ch = 0; ch < 6; ch++)
            {
                for (var step = -1; step <= 1; step += 2)
                {
                    var v = q[ch] + step;
                    if (v < 0 || v > limits[ch]) continue;
                    q[ch] = v;
                    var error = ColourError(pixels, weights, Pack(q[0], q[1], q[2]), Pack(q[3], q[4], q[5]));
                    q[ch] = v - step;
                    if (error >= best) continue;
                    best = error;
                    bestChannel = ch;
                    bestStep = step;
                }
            }
            if (bestChannel < 0) break;
            q[bestChannel] += bestStep;
        }
        return best;
    }

    /// <summary>The weighed squared error of the block with these ends, each pixel taking its nearest palette entry.</summary>
    private static long ColourError(ReadOnlySpan<byte> pixels, ReadOnlySpan<byte> weights, ushort c0, ushort c1)
    {
        Span<int> palette = stackalloc int[12];
        BlockDecoder.ColourPalette(c0, c1, palette);
        long total = 0;
        for (var i = 0; i < 16; i++)
        {
            if (weights[i] == 0) continue;
            var best = Nearest(pixels, i, palette, out _);
            total += (long)best * weights[i];
        }
        return total;
    }

    private static int Nearest(ReadOnlySpan<byte> pixels, int i, ReadOnlySpan<int> palette, out int index)
    {
        int r = pixels[i * 4], g = pixels[i * 4 + 1], b = pixels[i * 4 + 2];
        var best = int.MaxValue;
        index = 0;
        for (var k = 0; k < 4; k++)
        {
            int dr = r - palette[k * 3], dg = g - palette[k * 3 + 1], db = b - palette[k * 3 + 2];
            var d = dr * dr + dg * dg + db * db;
            if (d >= best) continue;
            best = d;
            index = k;
        }
        return best;
    }

    /// <summary>Writes the block with its ends ordered so every decoder reads the four-colour palette.</summary>
    private static void Finish(ReadOnlySpan<byte> pixels, ushort c0, ushort c1, Span<byte> dst)
    {
        if (c0 == c1)
        {
            WriteColour(dst, c0, c1, 0);
            return;
        }
        var swap = c0 < c1;
        if (swap) (c0, c1) = (c1, c0);
        Span<int> palette = stackalloc int[12];
        BlockDecoder.ColourPalette(c0, c1, palette);
        uint indices = 0;
        for (var i = 0; i < 16; i++)
        {
            Nearest(pixels, i, palette, out var index);
            indices |= (uint)index << (2 * i);
        }
        WriteColour(dst, c0, c1, indices);
    }

    private static void WriteColour(Span<byte> dst, ushort c0, ushort c1, uint indices)
    {
        dst[0] = (byte)c0;
        dst[1] = (byte)(c0 >> 8);
        dst[2] = (byte)c1;
        dst[3] = (byte)(c1 >> 8);
        dst[4] = (byte)indices;
        dst[5] = (byte)(indices >> 8);
        dst[6] = (byte)(indices >> 16);
        dst[7] = (byte)(indices >> 24);
    }

    // ----- One colour -----

    // For every 8-bit value, the pair of 5-bit (or 6-bit) ends whose point a third of the way
    // along comes closest to it; pairs closer together win ties, so decoders that round the
    // third differently still land near.
    private static readonly (byte E0, byte E1)[] Single5 = SingleTable(31);
    private static readonly (byte E0, byte E1)[] Single6 = SingleTable(63);

    private static (byte, byte)[] SingleTable(int max)
    {
        var table = new (byte, byte)[256];
        for (var v = 0; v < 256; v++)
        {
            int bestError = int.MaxValue, bestSpread = int.MaxValue;
            for (var e0 = 0; e0 <= max; e0++)
            {
                for (var e1 = 0; e1 <= max; e1++)
                {
                    int x0 = ExpandChannel(e0, max), x1 = ExpandChannel(e1, max);
                    var error = Math.Abs((2 * x0 + x1 + 1) / 3 - v);
                    var spread = Math.Abs(x0 - x1);
                    if (error > bestError || (error == bestError && spread >= bestSpread)) continue;
                    bestError = error;
                    bestSpread = spread;
                    table[v] = ((byte)e0, (byte)e1);
                }
            }
        }
        return table;
    }

    private static int ExpandChannel(int v, int max) => max == 31 ? (v << 3) | (v >> 2) : (v << 2) | (v >> 4);

    /// <summary>A block of one colour: every pixel a third of the way between two close ends.</summary>
    private static void EncodeSingleColour(byte r, byte g, byte b, Span<byte> dst)
    {
        var c0 = Pack(Single5[r].E0, Single6[g].E0, Single5[b].E0);
        var c1 = Pack(Single5[r].E1, Single6[g].E1, Single5[b].E1);
        if (c0 == c1) WriteColour(dst, c0, c1, 0);
        // Index 2 is a third of the way from the first end; with the ends swapped it is index 3.
        else if (c0 > c1) WriteColour(dst, c0, c1, 0xAAAAAAAA);
        else WriteColour(dst, c1, c0, 0xFFFFFFFF);
    }
}
