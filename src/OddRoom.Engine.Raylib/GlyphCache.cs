using OddRoom.Engine.Logging;
using OddRoom.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// Glyph bitmaps rasterised by raylib (stb_truetype) at exactly the pixel size a text is drawn
/// at, on first use, packed into white-with-alpha atlas pages. Only the characters a frame draws
/// are rasterised, so the large Chinese face costs only the characters shown, and every window
/// size gets sharp glyphs of its own. When the pages fill up (many sizes after resizes) the cache
/// starts over between frames.
/// </summary>
internal sealed unsafe class GlyphCache : IDisposable
{
    public const int PageSize = 1024;
    private const int MaxPages = 6;
    private const int Padding = 1;

    private readonly Dictionary<(FontFace Face, int Size, int Codepoint), Glyph> _glyphs = new();
    private readonly List<Texture2D> _pages = new();
    private readonly HashSet<FontFace> _warned = new();
    private readonly List<int> _missing = new();
    private readonly Logger _log;
    private int _x, _y, _rowHeight;

    public GlyphCache(Logger log) => _log = log;

    /// <summary>A rasterised glyph: where it is on which page and how it sits against the pen.</summary>
    public readonly record struct Glyph(uint Texture, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

    /// <summary>raylib's size for a face at an em size in pixels: it sizes fonts by ascender minus descender.</summary>
    public static int RasterSize(FontFace face, float emPixels) =>
        Math.Max(1, (int)MathF.Round(emPixels * (face.Ascender - face.Descender) / face.UnitsPerEm));

    /// <summary>Pixels from the top of raylib's glyph box to the baseline, as raylib rounds it.</summary>
    public static int AscentPixels(FontFace face, int rasterSize) =>
        (int)(face.Ascender * ((float)rasterSize / (face.Ascender - face.Descender)));

    public int PageCount => _pages.Count;

    /// <summary>Between frames: starts over when too many sizes piled up.</summary>
    public void BeginFrame()
    {
        if (_pages.Count < MaxPages) return;
        Clear();
    }

    /// <summary>Rasterises whatever glyphs of the layout at this size are not cached yet.</summary>
    public void Prepare(TextLayout layout, float emPixels)
    {
        FontFace? face = null;
        _missing.Clear();
        foreach (var g in layout.Glyphs)
        {
            if (g.Face.IsFixedStandIn) continue;
            var size = RasterSize(g.Face, emPixels);
            if (_glyphs.ContainsKey((g.Face, size, g.Codepoint))) continue;
            if (face is not null && g.Face != face)
            {
                Rasterise(face, RasterSize(face, emPixels), _missing);
                _missing.Clear();
            }
            face = g.Face;
            if (!_missing.Contains(g.Codepoint)) _missing.Add(g.Codepoint);
        }
        if (face is not null && _missing.Count > 0) Rasterise(face, RasterSize(face, emPixels), _missing);
    }

    public bool TryGet(FontFace face, int rasterSize, int codepoint, out Glyph glyph) =>
        _glyphs.TryGetValue((face, rasterSize, codepoint), out glyph);

    private void Rasterise(FontFace face, int size, List<int> codepoints)
    {
        var data = face.Data;
        if (data.IsEmpty) return;
        var cps = codepoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* bytes = data.Span)
        fixed (int* cp = cps)
            infos = RL.LoadFontData(bytes, data.Length, size, cp, cps.Length, FontType.Default);
        if (infos is null)
        {
            if (_warned.Add(face)) _log.Warning($"raylib could not rasterise glyphs of {face.Name}");
            foreach (var c in cps) _glyphs[(face, size, c)] = default;
            return;
        }
        try
        {
            for (var i = 0; i < cps.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                var glyph = new Glyph(0, 0, 0, 0, 0, info.OffsetX, info.OffsetY);
                if (image.Width > 0 && image.Height > 0 && image.Data is not null && Place(image.Width, image.Height, out var page, out var x, out var y))
                {
                    Upload(page, x, y, image);
                    glyph = glyph with { Texture = page.Id, X = x, Y = y, Width = image.Width, Height = image.Height };
                }
                _glyphs[(face, size, cps[i])] = glyph;
            }
        }
        finally
        {
            RL.UnloadFontData(infos, cps.Length);
        }
    }

    private bool Place(int w, int h, out Texture2D page, out int x, out int y)
    {
        page = default;
        x = y = 0;
        if (w + Padding > PageSize || h + Padding > PageSize) return false;
        if (_pages.Count == 0 || _x + w + Padding > PageSize)
        {
            // Next shelf.
            _x = 0;
            _y += _rowHeight;
            _rowHeight = 0;
        }
        if (_pages.Count == 0 || _y + h + Padding > PageSize)
        {
            var blank = RL.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(255, 255, 255, 0));
            var texture = RL.LoadTextureFromImage(blank);
            RL.UnloadImage(blank);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            _pages.Add(texture);
            _x = _y = _rowHeight = 0;
        }
        page = _pages[^1];
        x = _x;
        y = _y;
        _x += w + Padding;
        _rowHeight = Math.Max(_rowHeight, h + Padding);
        return true;
    }

    // Coverage becomes alpha over white, so the vertex colour tints the text.
    private static void Upload(Texture2D page, int x, int y, Image image)
    {
        var count = image.Width * image.Height;
        var rgba = new byte[count * 4];
        var src = (byte*)image.Data;
        var gray = image.Format == PixelFormat.UncompressedGrayscale;
        for (var i = 0; i < count; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = gray ? src[i] : src[i * 4 + 3];
        }
        RL.UpdateTextureRec(page, new Rectangle(x, y, image.Width, image.Height), rgba);
    }

    private void Clear()
    {
        foreach (var p in _pages) RL.UnloadTexture(p);
        _pages.Clear();
        _glyphs.Clear();
        _x = _y = _rowHeight = 0;
    }

    public void Dispose() => Clear();
}
