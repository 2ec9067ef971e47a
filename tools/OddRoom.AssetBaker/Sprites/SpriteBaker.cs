using System.Runtime.InteropServices;
using OddRoom.Engine.Rendering;
using SkiaSharp;

namespace OddRoom.AssetBaker.Sprites;

/// <summary>Sprites folder in, sprites bundle out: draw every SVG, pack the pictures, write the bundle.</summary>
public static class SpriteBaker
{
    /// <summary>
    /// The unit SVG sources are drawn in: 108 design pixels per world unit, which is 1:1 on a
    /// 1920x1080 screen showing 10 units of height. A 216 px wide SVG is 2 units wide.
    /// </summary>
    public const float DesignPixelsPerUnit = 108f;

    /// <summary>
    /// Baked at the design scale: at the design resolution every sprite pixel lands on one
    /// screen pixel, and smaller windows scale down by no more than filtering handles well.
    /// </summary>
    public const float DefaultPixelsPerUnit = DesignPixelsPerUnit;

    /// <summary>The list, in the sprites folder, of the sprites the first scene draws (one name a line, # comments).</summary>
    public const string FirstPageListFileName = "first-page.txt";

    public static SpriteBakeResult Bake(string spritesFolder, string bundlePath, SpriteBakeOptions options)
    {
        var firstPageList = Path.Combine(spritesFolder, FirstPageListFileName);
        if (options.FirstPageSprites.Count == 0 && File.Exists(firstPageList))
            options = options with { FirstPageSprites = ReadNameList(firstPageList) };
        var groups = options.PageGroups ?? PageGroups.Read(Path.Combine(spritesFolder, PageGroups.FileName));
        var sources = SpriteSourceFinder.Find(spritesFolder);
        var sourceGroups = groups.GroupsOf(sources);
        var sprites = RasterizeAll(sources, options.PixelsPerUnit);
        var atlas = Pack(sprites, options, sourceGroups);

        var mipmapped = MipmappedPages(atlas, sprites, sources.Select(groups.LineOf).ToList());
        // Pages compress independently; large ones take the longest of the whole bake.
        var cache = options.CompressPages && options.PageCacheFolder is { } folder ? new PageCache(folder) : null;
        var pages = atlas.Pages.AsParallel().AsOrdered()
            .Select((p, i) => EncodePage(p, atlas.Entries.Where(e => e.Page == i), options.Padding, mipmapped.Contains(i), options.CompressPages, cache))
            .ToList();
        cache?.DropUnused();
        var lines = sources.Select(groups.LineOf).ToList();
        var scenePages = ScenePages(atlas, sprites, lines, options.SceneNames);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(bundlePath))!);
        // Written aside and moved into place, so a failed bake never leaves half a bundle.
        var temp = bundlePath + ".tmp";
        SpriteBundleWriter.Write(temp, pages, atlas.Entries, scenePages);
        File.Move(temp, bundlePath, overwrite: true);

        if (options.DebugFolder is { } debug) WriteDebug(debug, sprites, atlas, pages, options.Padding);
        return new SpriteBakeResult(bundlePath, sprites.Count, atlas.Pages.Select(p => (p.Width, p.Height)).ToList());
    }

    /// <summary>Draws every source, several at a time; all failures are reported together.</summary>
    public static IReadOnlyList<RasterSprite> RasterizeAll(IReadOnlyList<SpriteSource> sources, float pixelsPerUnit)
    {
        var result = new RasterSprite[sources.Count];
        var errors = new string?[sources.Count];
        Parallel.For(0, sources.Count, i =>
        {
            try
            {
                result[i] = SvgRasterizer.Rasterize(sources[i], pixelsPerUnit);
            }
            catch (BakeException ex)
            {
                errors[i] = ex.Message;
            }
        });
        var failed = errors.Where(e => e is not null).ToList();
        if (failed.Count > 0) throw new BakeException(string.Join(Environment.NewLine, failed));
        return result;
    }

    /// <summary>
    /// For every scene, the pages holding a sprite whose line in pages.txt names the scene. A
    /// scene on no line gets an empty list (it draws nothing from the atlas, or only what its
    /// own lines add later).
    /// </summary>
    public static Dictionary<string, IReadOnlyList<int>> ScenePages(SpriteAtlas atlas, IReadOnlyList<RasterSprite> sprites, IReadOnlyList<PageGroups.Line?> lines, IEnumerable<string> scenes)
    {
        var result = new Dictionary<string, IReadOnlyList<int>>(StringComparer.Ordinal);
        if (lines.All(l => l is null)) return result;
        var pageOf = atlas.Entries.ToDictionary(e => e.Name, e => e.Page, StringComparer.Ordinal);
        foreach (var scene in scenes.Distinct(StringComparer.Ordinal))
        {
            var pages = new SortedSet<int>();
            for (var i = 0; i < sprites.Count; i++)
                if (lines[i]?.Matches(scene) == true) pages.Add(pageOf[sprites[i].Name]);
            result[scene] = pages.ToList();
        }
        return result;
    }

    private static HashSet<int> MipmappedPages(SpriteAtlas atlas, IReadOnlyList<RasterSprite> sprites, IReadOnlyList<PageGroups.Line?> lines)
    {
        var pages = new HashSet<int>();
        var pageOf = atlas.Entries.ToDictionary(e => e.Name, e => e.Page, StringComparer.Ordinal);
        for (var i = 0; i < sprites.Count; i++)
            if (lines[i]?.Mipmaps == true) pages.Add(pageOf[sprites[i].Name]);
        return pages;
    }

    /// <summary>
    /// Packs drawn sprites onto pages and composes the pages. The first-page sprites come first;
    /// then each group (a line of pages.txt) starts on pages of its own.
    /// </summary>
    public static SpriteAtlas Pack(IReadOnlyList<RasterSprite> sprites, SpriteBakeOptions options, IReadOnlyList<int>? groups = null)
    {
        var unknown = options.FirstPageSprites.Except(sprites.Select(s => s.Name)).Order(StringComparer.Ordinal).ToList();
        if (unknown.Count > 0) throw new BakeException($"{FirstPageListFileName} names sprites that do not exist: {string.Join(", ", unknown)}");
        var items = sprites.Select((s, i) => new PackItem(s.Name, s.Width, s.Height, options.FirstPageSprites.Contains(s.Name) ? 0 : 1 + (groups?[i] ?? 0))).ToList();
        var packed = AtlasPacker.Pack(items, options.MaxPageSize, options.Padding);
        var pages = packed.PageSizes.Select(s => new AtlasPage(s.Width, s.Height, new byte[s.Width * s.Height * 4])).ToList();
        var entries = new List<SpriteBundleWriter.Entry>(sprites.Count);
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var r = packed.Rects[i];
            var page = pages[r.Page];
            PixelOps.BlitExtruded(s, page.Pixels, page.Width, r.X, r.Y, options.Padding);
            entries.Add(new SpriteBundleWriter.Entry(s.Name, r.Page, r.X, r.Y, s.Width, s.Height, s.Pivot.X, s.Pivot.Y, options.PixelsPerUnit));
        }
        return new SpriteAtlas(pages, entries);
    }

    /// <summary>
    /// A page as the bundle stores it: BC1 blocks when every sprite on it is opaque, BC3 when some
    /// are not, PNG when compression is off. A page with mipmaps is widened to a square with a
    /// power-of-two side and carries every smaller level as blocks too, so it never needs
    /// decoding or a mipmap pass at play time.
    /// </summary>
    public static SpriteBundleWriter.Page EncodePage(AtlasPage page, IEnumerable<SpriteBundleWriter.Entry> entries, int padding, bool mipmaps, bool compress, PageCache? cache = null)
    {
        if (!compress) return new SpriteBundleWriter.Page(page.Width, page.Height, EncodePng(page.Width, page.Height, page.Pixels), mipmaps);
        if (mipmaps) page = Squared(page);
        var used = UsedPixels(page, entries, padding);
        var opaque = true;
        for (var i = 0; i < used.Length && opaque; i++)
            if (used[i] && page.Pixels[i * 4 + 3] != 255) opaque = false;
        var format = opaque ? PageFormat.Bc1 : PageFormat.Bc3;
        var weights = BlockEncoder.ColourWeights(page.Pixels, page.Width, page.Height, used);
        var blocks = Encode(format, page, weights, cache);
        if (!mipmaps) return new SpriteBundleWriter.Page(page.Width, page.Height, blocks, false, format);
        var chain = new List<byte[]> { blocks };
        for (var level = page; level.Width > 1;)
        {
            level = new AtlasPage(level.Width / 2, level.Height / 2, PixelOps.HalfSize(level.Pixels, level.Width));
            chain.Add(Encode(format, level, BlockEncoder.ColourWeights(level.Pixels, level.Width, level.Height, null), cache));
        }
        return new SpriteBundleWriter.Page(page.Width, page.Height, [.. chain.SelectMany(b => b)], true, format);
    }

    private static byte[] Encode(PageFormat format, AtlasPage page, byte[] weights, PageCache? cache)
    {
        var blocks = cache?.Get(format, page, weights) ?? BlockEncoder.EncodePage(format, page.Pixels, page.Width, page.Height, weights);
        cache?.Put(format, page, weights, blocks);
        return blocks;
    }

    /// <summary>The page on a clear square canvas with a power-of-two side; its sprites stay where they are.</summary>
    private static AtlasPage Squared(AtlasPage page)
    {
        var side = 1;
        while (side < Math.Max(page.Width, page.Height)) side *= 2;
        if (side == page.Width && side == page.Height) return page;
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < page.Height; y++)
            page.Pixels.AsSpan(y * page.Width * 4, page.Width * 4).CopyTo(pixels.AsSpan(y * side * 4));
        return new AtlasPage(side, side, pixels);
    }

    /// <summary>
    /// The pixels a draw can sample: each sprite's rectangle and its padding. The rest (gaps,
    /// the page's unused corners) is never seen.
    /// </summary>
    public static bool[] UsedPixels(AtlasPage page, IEnumerable<SpriteBundleWriter.Entry> entries, int padding)
    {
        var used = new bool[page.Width * page.Height];
        foreach (var e in entries)
        {
            int x0 = Math.Max(0, e.X - padding), x1 = Math.Min(page.Width, e.X + e.Width + padding);
            int y0 = Math.Max(0, e.Y - padding), y1 = Math.Min(page.Height, e.Y + e.Height + padding);
            for (var y = y0; y < y1; y++) used.AsSpan(y * page.Width + x0, x1 - x0).Fill(true);
        }
        return used;
    }

    /// <summary>A page's pixels as the game will see them: the PNG decoded, or the blocks decoded.</summary>
    public static byte[] DecodedPixels(SpriteBundleWriter.Page page)
    {
        var rgba = new byte[page.Width * page.Height * 4];
        if (page.Format != PageFormat.Png)
        {
            BlockDecoder.Decode(page.Format, page.Data.AsSpan(0, (int)BlockDecoder.DataLength(page.Format, page.Width, page.Height)), page.Width, page.Height, rgba);
            return rgba;
        }
        var info = new SKImageInfo(page.Width, page.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = SKBitmap.Decode(page.Data, info) ?? throw new BakeException("a page's PNG does not decode");
        Marshal.Copy(bitmap.GetPixels(), rgba, 0, rgba.Length);
        return rgba;
    }

    /// <summary>Names one per line; blank lines and text after # are ignored.</summary>
    public static HashSet<string> ReadNameList(string path) =>
        File.ReadAllLines(path)
            .Select(l => (l.IndexOf('#') is var hash and >= 0 ? l[..hash] : l).Trim())
            .Where(l => l.Length > 0)
            .ToHashSet(StringComparer.Ordinal);

    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, zLibLevel: 6))
                ?? throw new BakeException($"could not encode a {width}x{height} page as PNG");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    private static void WriteDebug(string folder, IReadOnlyList<RasterSprite> sprites, SpriteAtlas atlas, IReadOnlyList<SpriteBundleWriter.Page> pages, int padding)
    {
        Directory.CreateDirectory(Path.Combine(folder, "sprites"));
        var report = new List<string>();
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            // A mipmapped page was widened to its square before it was encoded.
            var source = page.Mipmaps ? Squared(atlas.Pages[i]) : atlas.Pages[i];
            if (page.Format == PageFormat.Png)
            {
                File.WriteAllBytes(Path.Combine(folder, $"page{i}.png"), page.Data);
                report.Add(FormattableString.Invariant($"page {i}	{page.Width}x{page.Height}	png	{page.Data.Length} bytes"));
                continue;
            }
            // What the GPU will show, and what was drawn, side by side for looking at.
            var decoded = DecodedPixels(page);
            File.WriteAllBytes(Path.Combine(folder, $"page{i}.png"), EncodePng(page.Width, page.Height, decoded));
            File.WriteAllBytes(Path.Combine(folder, $"page{i}.source.png"), EncodePng(page.Width, page.Height, source.Pixels));
            var used = UsedPixels(source, atlas.Entries.Where(e => e.Page == i), padding);
            var error = PageError.Measure(source.Pixels, decoded, BlockEncoder.ColourWeights(source.Pixels, page.Width, page.Height, used));
            report.Add(FormattableString.Invariant($"page {i}	{page.Width}x{page.Height}	{page.Format}	{page.Data.Length} bytes	{error}"));
        }
        File.WriteAllLines(Path.Combine(folder, "pages.txt"), report);
        foreach (var s in sprites) File.WriteAllBytes(Path.Combine(folder, "sprites", s.Name + ".png"), EncodePng(s.Width, s.Height, s.Pixels));
        File.WriteAllLines(Path.Combine(folder, "index.txt"), atlas.Entries.Select(e =>
            FormattableString.Invariant($"{e.Name}\tpage {e.Page}\t{e.X},{e.Y}\t{e.Width}x{e.Height} px\t{e.Width / e.PixelsPerUnit:0.###}x{e.Height / e.PixelsPerUnit:0.###} units\tpivot {e.PivotX:0.###},{e.PivotY:0.###}")));
    }
}
