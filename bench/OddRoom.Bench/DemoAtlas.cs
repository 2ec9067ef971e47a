/*
 * Draws ten small pictures from formulas into one RGBA page and writes them, with their
 * rectangles, as a sprites bundle. Write places the shapes in rows, and Paint calls a shape's
 * function once per pixel to get a colour and a coverage. Most shape functions build a signed
 * distance, negative inside, which Cover turns into a soft edge. EncodePng then packs the finished
 * page as a PNG, using Chunk and the CRC helpers, before the bundle is written.
 */
using System.IO.Compression;
using System.Numerics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Bench;

/// <summary>
/// Stand-in art drawn in code for the drawing benchmark, so it needs no baked bundle: a few
/// anti-aliased shapes on one atlas page, 8 pixels apart, with their edge colour carried into the
/// transparent margin so filtering never darkens the edges. Written as a sprites bundle.
/// </summary>
public static class DemoAtlas
{
    private const int PageWidth = 2048;
    private const int PageHeight = 1024;
    private const int Gap = 8;

    /// <summary>
    /// Takes a pixel centre in the shape's own coordinates, y downwards, and its size. The colour
    /// must be meaningful even where coverage is 0, because Paint stores it there too.
    /// </summary>
    private delegate (Vector4 Color, float Coverage) Shape(float x, float y, float w, float h);

    /// <summary>
    /// Order matters: Write packs the shapes in this sequence and never sorts them, so a reordering
    /// or a new size can change the number of rows. The rows must still fit PageHeight.
    /// </summary>
    private static readonly (string Name, int W, int H, Shape Draw)[] Shapes =
    [
        ("demo_backdrop", 960, 540, Backdrop),
        ("demo_crate", 220, 220, Crate),
        ("demo_gem", 200, 200, Gem),
        ("demo_bottle", 160, 240, Bottle),
        ("demo_star", 200, 200, Star),
        ("demo_ball", 128, 128, Ball),
        ("demo_panel", 96, 96, Panel),
        ("demo_button", 96, 96, ButtonShape),
        ("demo_knob", 56, 56, Knob),
        ("demo_shelf", 600, 60, Shelf),
    ];

    /// <summary>The sprite names the bundle holds.</summary>
    public static IEnumerable<string> Names => Shapes.Select(s => s.Name);

    public static void Write(string path)
    {
        var pixels = new byte[PageWidth * PageHeight * 4];
        var entries = new List<SpriteBundleWriter.Entry>();
        int x = Gap, y = Gap, row = 0;
        foreach (var (name, w, h, draw) in Shapes)
        {
            // Starts a new row when the shape and its right gap would pass the page edge. The
            // first seven shapes share a row; demo_button would need 2028 + 96 + 8 = 2132, over
            // 2048, so it moves to x = 8, y = 8 + 540 + 8 = 556.
            if (x + w + Gap > PageWidth)
            {
                x = Gap;
                y += row + Gap;
                row = 0;
            }
            Paint(pixels, x, y, w, h, draw);
            // The rectangle holds the shape alone; the margin Paint adds lies outside it.
            entries.Add(new SpriteBundleWriter.Entry(name, 0, x, y, w, h, 0.5f, 0.5f, 100f));
            x += w + Gap;
            row = Math.Max(row, h);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        SpriteBundleWriter.Write(path, [new SpriteBundleWriter.Page(PageWidth, PageHeight, EncodePng(pixels, PageWidth, PageHeight))], entries);
    }

    private static void Paint(byte[] pixels, int x0, int y0, int w, int h, Shape draw)
    {
        // Paint a margin too, fully transparent but with the nearest colour, so mipmaps blend cleanly.
        for (var py = -Gap / 2; py < h + Gap / 2; py++)
        {
            // The margin is half the gap, 4 pixels a side, so the margins of neighbours meet
            // without overwriting each other.
            for (var px = -Gap / 2; px < w + Gap / 2; px++)
            {
                // Clamping repeats the nearest edge pixel in the margin: px = -3 samples at 0.5,
                // the centre of column 0.
                var cx = Math.Clamp(px, 0, w - 1) + 0.5f;
                var cy = Math.Clamp(py, 0, h - 1) + 0.5f;
                var (color, coverage) = draw(cx, cy, w, h);
                if (px < 0 || py < 0 || px >= w || py >= h) coverage = 0;
                var i = ((y0 + py) * PageWidth + x0 + px) * 4;
                pixels[i] = ToByte(color.X);
                pixels[i + 1] = ToByte(color.Y);
                pixels[i + 2] = ToByte(color.Z);
                pixels[i + 3] = ToByte(color.W * coverage);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    /// <summary>
    /// Makes an edge one pixel wide: a distance of -0.5 gives 1, 0 gives 0.5, and 0.5 or more gives
    /// 0.
    /// </summary>
    private static float Cover(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0, 1);

    private static Vector4 Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f, 1);

    /// <summary>
    /// Signed distance to a rounded box with centre (cx, cy); hw and hh are half sizes that include
    /// the corner radius r. For the crate (hw 104, r 10, centre 110), x = 6 at mid-height gives qx
    /// = 10 and 10 - 10 = 0, on the edge, while the centre gives -94 - 10 = -104.
    /// </summary>
    private static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static (Vector4, float) Backdrop(float x, float y, float w, float h)
    {
        var t = y / h;
        var wall = Vector4.Lerp(Rgb(0x3B4A6B), Rgb(0x6E5A7E), t);
        // Soft vertical wallpaper stripes and a skirting board.
        var stripe = 0.5f + 0.5f * MathF.Cos(x / w * MathF.PI * 24);
        // Brightening multiplies alpha as well, so W is set back to 1.
        wall = Vector4.Lerp(wall, wall * 1.12f, stripe * 0.35f) with { W = 1 };
        if (y > h * 0.86f) wall = Rgb(0x3A2A22);
        if (MathF.Abs(y - h * 0.86f) < 3) wall = Rgb(0x8C6A4F);
        return (wall, 1);
    }

    private static (Vector4, float) Crate(float x, float y, float w, float h)
    {
        var d = RoundBox(x, y, w / 2, h / 2, w / 2 - 6, h / 2 - 6, 10);
        var wood = Rgb(0xB07A43);
        var plank = (int)(y / (h / 5));
        wood = plank % 2 == 0 ? wood : Rgb(0xA06C39);
        // A frame 14 pixels deep plus both diagonals. Points outside the box also pass the first
        // test, so the soft edge and margin take the frame colour.
        var border = -d < 14 || MathF.Abs(x - y) < 9 || MathF.Abs(x - (w - y)) < 9;
        return (border ? Rgb(0x6B4422) : wood, Cover(d));
    }

    private static (Vector4, float) Gem(float x, float y, float w, float h)
    {
        var cx = w / 2;
        var cy = h / 2;
        // A hexagon.
        var px = MathF.Abs(x - cx);
        var py = MathF.Abs(y - cy);
        var r = w * 0.42f;
        // The larger of the distances to a slanted side and to the flat top or bottom; the
        // absolute values above mirror one quarter to the other three.
        var d = MathF.Max(px * 0.866f + py * 0.5f, py) - r;
        var facet = (x - cx) * 0.6f + (cy - y) > 0 ? Rgb(0x5FD3E8) : Rgb(0x2A8FB8);
        // Leaves out the flat sides, so the bright centre is a diamond, taller than it is wide.
        if (px * 0.866f + py * 0.5f < r * 0.45f) facet = Rgb(0xB8F1FA);
        return (facet, Cover(d));
    }

    private static (Vector4, float) Bottle(float x, float y, float w, float h)
    {
        var body = MathF.Sqrt((x - w / 2) * (x - w / 2) + (y - h * 0.64f) * (y - h * 0.64f)) - w * 0.44f;
        var neck = RoundBox(x, y, w / 2, h * 0.25f, w * 0.14f, h * 0.2f, 6);
        // The smaller of two distances joins the shapes: a point is inside if it is in the body or
        // the neck.
        var d = MathF.Min(body, neck);
        var color = y < h * 0.12f ? Rgb(0x8A5A2B) : Rgb(0x6CCB5F);
        if (body < -w * 0.3f && x < w / 2) color = Rgb(0xA8EE9A);
        return (color, Cover(d));
    }

    private static (Vector4, float) Star(float x, float y, float w, float h)
    {
        var px = x - w / 2;
        var py = h / 2 - y;
        // The angle is turned below into a position within one fifth of a turn, counted from
        // straight up. C#'s % keeps the sign, so adding 1 and taking % again brings negative
        // values into 0 to 1. Straight up gives 0 and a spike of 1; 36 degrees away gives 0.5 and
        // a spike of 0.
        var angle = MathF.Atan2(py, px);
        var radius = MathF.Sqrt(px * px + py * py);
        // 1 at the tip of a point, 0 half-way between two points.
        var spike = MathF.Abs((((angle - MathF.PI / 2) / (2 * MathF.PI / 5)) % 1 + 1) % 1 - 0.5f) * 2;
        // The outline's radius runs from 0.2 to 0.46 of the width, 40 to 92 pixels here. It is
        // compared along the ray from the centre, not as a true shortest distance.
        var edge = w * (0.2f + 0.26f * spike);
        return (Rgb(0xFFFFFF), Cover(radius - edge));
    }

    private static (Vector4, float) Ball(float x, float y, float w, float h)
    {
        var d = MathF.Sqrt((x - w / 2) * (x - w / 2) + (y - h / 2) * (y - h / 2)) - w * 0.46f;
        // Brightest at a point up and left of the centre, fading with distance; squaring it below
        // tightens the highlight.
        var light = Math.Clamp(1 - MathF.Sqrt((x - w * 0.38f) * (x - w * 0.38f) + (y - h * 0.36f) * (y - h * 0.36f)) / w, 0, 1);
        return (Vector4.Lerp(Rgb(0xC2374B), Rgb(0xFF9AA6), light * light) with { W = 1 }, Cover(d));
    }

    private static (Vector4, float) Panel(float x, float y, float w, float h)
    {
        var d = RoundBox(x, y, w / 2, h / 2, w / 2 - 2, h / 2 - 2, 22);
        return (-d < 4 ? Rgb(0xE6D2A8) : Rgb(0xFFFFFF), Cover(d));
    }

    private static (Vector4, float) ButtonShape(float x, float y, float w, float h)
    {
        var d = RoundBox(x, y, w / 2, h / 2, w / 2 - 2, h / 2 - 2, 28);
        var shade = y < h * 0.5f ? 1f : 0.88f;
        return (new Vector4(shade, shade, shade, 1), Cover(d));
    }

    private static (Vector4, float) Knob(float x, float y, float w, float h)
    {
        var d = MathF.Sqrt((x - w / 2) * (x - w / 2) + (y - h / 2) * (y - h / 2)) - w * 0.45f;
        return (-d < 4 ? Rgb(0x7A5C2E) : Rgb(0xFFF4D6), Cover(d));
    }

    private static (Vector4, float) Shelf(float x, float y, float w, float h)
    {
        // Leaves 4 clear pixels above and below, but 2 at the sides.
        var d = RoundBox(x, y, w / 2, h / 2, w / 2 - 2, h / 2 - 4, 6);
        return (y < h * 0.35f ? Rgb(0xA47148) : Rgb(0x7C5234), Cover(d));
    }

    // ----- PNG -----

    private static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, because closing it writes the
            // final bytes; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    // PNG expects a filter byte before each row; 0 means the row is stored
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone, while the CRC covers
    /// type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The type's result seeds the run over the data, as if both were one array. Starting from
        // all ones and inverting once at the end is what PNG requires.
        var crc = Crc(data, Crc(typeBytes, 0xFFFFFFFFu)) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBigEndian(c, 0, crc);
        s.Write(c);
    }

    /// <summary>
    /// The CRC-32 remainder of each byte value, worked out bit by bit once so that Crc needs one
    /// look-up per byte.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    // The CRC runs over the type, then the data.
    private static uint Crc(byte[] bytes, uint crc)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
