namespace OddRoom.AssetBaker.Sprites;

/// <summary>Pixel work on straight RGBA buffers (4 bytes a pixel, rows top to bottom).</summary>
public static class PixelOps
{
    /// <summary>
    /// Gives fully transparent pixels next to drawn ones the colour of their drawn neighbours
    /// (alpha stays 0). Filtering then blends an edge with its own colour instead of black,
    /// which would show as a dark fringe around every scaled sprite.
    /// </summary>
    public static void BleedIntoTransparent(byte[] rgba, int width, int height, int passes)
    {
        var done = new bool[width * height];
        for (var i = 0; i < done.Length; i++) done[i] = rgba[i * 4 + 3] != 0;
        var frontier = new List<int>();
        for (var pass = 0; pass < passes; pass++)
        {
            frontier.Clear();
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var i = y * width + x;
                    if (done[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var ny = y + dy;
                        if (ny < 0 || ny >= height) continue;
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            if (nx < 0 || nx >= width || (dx == 0 && dy == 0)) continue;
                            var j = ny * width + nx;
                            if (!done[j]) continue;
                            r += rgba[j * 4];
                            g += rgba[j * 4 + 1];
                            b += rgba[j * 4 + 2];
                            n++;
                        }
                    }
                    if (n == 0) continue;
                    rgba[i * 4] = (byte)(r / n);
                    rgba[i * 4 + 1] = (byte)(g / n);
                    rgba[i * 4 + 2] = (byte)(b / n);
                    frontier.Add(i);
                }
            }
            if (frontier.Count == 0) break;
            foreach (var i in frontier) done[i] = true;
        }
    }

    /// <summary>
    /// Copies a sprite onto a page at (x, y) and repeats its edge pixels <paramref name="extrude"/>
    /// times outward, so filtering at the edge never samples a neighbour on the page.
    /// </summary>
    public static void BlitExtruded(RasterSprite sprite, byte[] page, int pageWidth, int x, int y, int extrude)
    {
        var w = sprite.Width;
        var h = sprite.Height;
        var src = sprite.Pixels;
        for (var row = -extrude; row < h + extrude; row++)
        {
            var sy = Math.Clamp(row, 0, h - 1);
            var dstRow = (y + row) * pageWidth;
            // The middle of the row in one copy, then the extruded ends.
            Buffer.BlockCopy(src, sy * w * 4, page, (dstRow + x) * 4, w * 4);
            for (var e = 1; e <= extrude; e++)
            {
                Buffer.BlockCopy(src, sy * w * 4, page, (dstRow + x - e) * 4, 4);
                Buffer.BlockCopy(src, (sy * w + w - 1) * 4, page, (dstRow + x + w - 1 + e) * 4, 4);
            }
        }
    }

    /// <summary>
    /// The next mipmap level of a square page with an even side: each 2x2 square becomes one pixel,
    /// its alpha their mean and its colour their mean weighted by alpha, so clear pixels do not
    /// darken the edges of what they border.
    /// </summary>
    public static byte[] HalfSize(byte[] rgba, int side)
    {
        var half = side / 2;
        var result = new byte[half * half * 4];
        for (var y = 0; y < half; y++)
        {
            for (var x = 0; x < half; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var k = 0; k < 4; k++)
                {
                    var i = ((y * 2 + (k >> 1)) * side + x * 2 + (k & 1)) * 4;
                    var alpha = rgba[i + 3];
                    r += rgba[i] * alpha;
                    g += rgba[i + 1] * alpha;
                    b += rgba[i + 2] * alpha;
                    a += alpha;
                }
                var o = (y * half + x) * 4;
                if (a > 0)
                {
                    result[o] = (byte)((r + a / 2) / a);
                    result[o + 1] = (byte)((g + a / 2) / a);
                    result[o + 2] = (byte)((b + a / 2) / a);
                }
                result[o + 3] = (byte)((a + 2) / 4);
            }
        }
        return result;
    }
}
