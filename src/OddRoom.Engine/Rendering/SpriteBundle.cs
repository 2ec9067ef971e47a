using System.Numerics;
using System.Text;
using System.Text.Json;

namespace OddRoom.Engine.Rendering;

/// <summary>
/// The sprites bundle: one file holding atlas pages and an index of named sprites, of the pages
/// (size, format, mipmaps) and of the pages each scene draws from. Layout: "ORSB", format version
/// (uint32 LE), index length (uint32 LE), the index as UTF-8 JSON, then the pages' data one after
/// another in index order: a PNG image, or BC1/BC3 blocks row by row (see <see cref="BlockDecoder"/>).
/// The index is read once; a page opened from a file is read from it when asked for, so the pages
/// never all sit in memory.
/// </summary>
public sealed class SpriteBundle
{
    public const string Magic = "ORSB";
    public const uint FormatVersion = 3;

    private readonly Dictionary<string, Sprite> _sprites;
    private readonly Dictionary<string, int[]> _scenes;
    private readonly PageInfo[] _pages;
    private readonly byte[][]? _inMemory;
    private readonly string? _file;

    private SpriteBundle(Dictionary<string, Sprite> sprites, PageInfo[] pages, Dictionary<string, int[]> scenes, byte[][]? inMemory, string? file)
    {
        _sprites = sprites;
        _pages = pages;
        _scenes = scenes;
        _inMemory = inMemory;
        _file = file;
        PageSizes = pages.Select(p => (p.Width, p.Height)).ToArray();
    }

    /// <summary>An empty bundle: every look-up answers nothing.</summary>
    public static SpriteBundle Empty { get; } = new(new Dictionary<string, Sprite>(StringComparer.Ordinal), [], new(StringComparer.Ordinal), [], null);

    /// <summary>Where a page's image sits in the file, and how it is to be drawn.</summary>
    private readonly record struct PageInfo(int Width, int Height, long Offset, int Length, bool Mipmaps, PageFormat Format);

    public int Count => _sprites.Count;

    public IEnumerable<string> Names => _sprites.Keys;

    public IReadOnlyList<(int Width, int Height)> PageSizes { get; }

    /// <summary>The sprite of exactly this name; nothing for an empty, absent or unknown name.</summary>
    public Sprite? Get(string? name) =>
        string.IsNullOrEmpty(name) ? null : _sprites.GetValueOrDefault(name);

    /// <summary>The scenes the bundle has page lists for.</summary>
    public IEnumerable<string> SceneNames => _scenes.Keys;

    /// <summary>How the page is stored: a PNG image or BC1/BC3 blocks.</summary>
    public PageFormat FormatOf(int page) => _pages[page].Format;

    /// <summary>Bytes of the page's data in the bundle.</summary>
    public int DataLength(int page) => _pages[page].Length;

    /// <summary>The page's data (a PNG image, or its blocks). Safe to call from several threads.</summary>
    public byte[] GetPageData(int page)
    {
        if (_inMemory is not null) return _inMemory[page];
        var bytes = new byte[_pages[page].Length];
        ReadPageData(page, bytes);
        return bytes;
    }

    /// <summary>
    /// Reads the page's data into <paramref name="destination"/> (at least <see cref="DataLength"/>
    /// bytes), so a caller can read straight into memory of its own. Safe from several threads.
    /// </summary>
    public void ReadPageData(int page, Span<byte> destination)
    {
        var info = _pages[page];
        if (destination.Length < info.Length) throw new ArgumentException("the buffer is too small for the page", nameof(destination));
        if (_inMemory is not null)
        {
            _inMemory[page].CopyTo(destination);
            return;
        }
        using var handle = File.OpenHandle(_file!, FileMode.Open, FileAccess.Read, FileShare.Read);
        var read = 0;
        while (read < info.Length)
        {
            var n = RandomAccess.Read(handle, destination[read..info.Length], info.Offset + read);
            if (n == 0) throw new InvalidDataException($"{_file}: page {page} is truncated");
            read += n;
        }
    }

    /// <summary>
    /// A block-compressed page decoded to straight RGBA into <paramref name="rgba"/> (width x
    /// height x 4 bytes): for graphics that cannot sample the blocks themselves.
    /// </summary>
    public void DecodeBlocks(int page, Span<byte> rgba)
    {
        var info = _pages[page];
        if (info.Format == PageFormat.Png) throw new InvalidOperationException($"page {page} is a PNG image, not blocks");
        var blocks = System.Buffers.ArrayPool<byte>.Shared.Rent(info.Length);
        try
        {
            ReadPageData(page, blocks);
            // The page itself; smaller levels, when it has them, follow it.
            BlockDecoder.Decode(info.Format, blocks.AsSpan(0, (int)BlockDecoder.DataLength(info.Format, info.Width, info.Height)), info.Width, info.Height, rgba);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(blocks);
        }
    }

    /// <summary>
    /// Whether the page is drawn with mipmaps: only pages holding sprites that are drawn well below
    /// their baked size need them; for the rest they would cost a third more memory for nothing.
    /// </summary>
    public bool PageHasMipmaps(int page) => _pages[page].Mipmaps;

    /// <summary>
    /// The pages a scene draws from (its objects, its templates, and what its code names), in
    /// page order; nothing when the bake wrote no list for the scene.
    /// </summary>
    public IReadOnlyList<int>? ScenePages(string? scene) =>
        scene is not null && _scenes.TryGetValue(scene, out var pages) ? pages : null;

    /// <summary>Opens a bundle file: reads its index now and its page images when they are asked for.</summary>
    public static SpriteBundle Open(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, path, keepPages: false);
    }

    /// <summary>Reads a whole bundle, its page images included, from a stream.</summary>
    public static SpriteBundle Read(Stream stream, string sourceName = "spritesbundle") => Read(stream, sourceName, keepPages: true);

    private static SpriteBundle Read(Stream stream, string sourceName, bool keepPages)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        var magic = Encoding.ASCII.GetString(reader.ReadBytes(4));
        if (magic != Magic) throw new InvalidDataException($"{sourceName}: not a sprites bundle");
        var version = reader.ReadUInt32();
        if (version != FormatVersion) throw new InvalidDataException($"{sourceName}: bundle format {version}, expected {FormatVersion}");
        var indexLength = reader.ReadInt32();
        var index = JsonSerializer.Deserialize(reader.ReadBytes(indexLength), BundleJsonContext.Default.BundleIndex)
            ?? throw new InvalidDataException($"{sourceName}: empty index");

        var pages = new PageInfo[index.pages.Count];
        var images = keepPages ? new byte[pages.Length][] : null;
        var offset = 12L + indexLength;
        for (var i = 0; i < pages.Length; i++)
        {
            var p = index.pages[i];
            if (p.length < 0) throw new InvalidDataException($"{sourceName}: page {i} has a negative length");
            if (p.width <= 0 || p.height <= 0) throw new InvalidDataException($"{sourceName}: page {i} is {p.width}x{p.height}");
            var format = ParseFormat(p.format) ?? throw new InvalidDataException($"{sourceName}: page {i} has the unknown format {p.format}");
            // Blocks are drawn as they are: a short page would read past its data.
            if (format != PageFormat.Png)
            {
                if (p.mipmaps && !BlockDecoder.CanCarryMipmaps(p.width, p.height))
                    throw new InvalidDataException($"{sourceName}: page {i} is a {p.width}x{p.height} block page with mipmaps, which only a square power-of-two page can carry");
                var needed = p.mipmaps ? BlockDecoder.ChainLength(format, p.width, p.height) : BlockDecoder.DataLength(format, p.width, p.height);
                if (p.length != needed)
                    throw new InvalidDataException($"{sourceName}: page {i} holds {p.length} bytes, not the {needed} of a {p.width}x{p.height} {p.format} page{(p.mipmaps ? " with mipmaps" : "")}");
            }
            pages[i] = new PageInfo(p.width, p.height, offset, p.length, p.mipmaps, format);
            offset += p.length;
            if (images is null) continue;
            images[i] = reader.ReadBytes(p.length);
            if (images[i].Length != p.length) throw new InvalidDataException($"{sourceName}: page {i} is truncated");
        }
        if (images is null && stream.Length < offset) throw new InvalidDataException($"{sourceName}: the page images are truncated");

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in index.sprites)
        {
            if (s.page < 0 || s.page >= pages.Length) throw new InvalidDataException($"{sourceName}: sprite {s.name} names page {s.page}");
            if (!sprites.TryAdd(s.name, new Sprite(s.name, s.page, s.x, s.y, s.w, s.h, new Vector2(s.pivotX, s.pivotY), s.ppu)))
                throw new InvalidDataException($"{sourceName}: two sprites are named {s.name}");
        }
        var scenes = new Dictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var scene in index.scenes)
        {
            foreach (var page in scene.pages)
                if (page < 0 || page >= pages.Length) throw new InvalidDataException($"{sourceName}: scene {scene.name} names page {page}");
            if (!scenes.TryAdd(scene.name, scene.pages.Distinct().Order().ToArray()))
                throw new InvalidDataException($"{sourceName}: two page lists are for scene {scene.name}");
        }
        return new SpriteBundle(sprites, pages, scenes, images, keepPages ? null : Path.GetFullPath(sourceName));
    }

    internal static string FormatName(PageFormat format) => format switch
    {
        PageFormat.Bc1 => "bc1",
        PageFormat.Bc3 => "bc3",
        _ => "png",
    };

    private static PageFormat? ParseFormat(string? name) => name switch
    {
        "png" => PageFormat.Png,
        "bc1" => PageFormat.Bc1,
        "bc3" => PageFormat.Bc3,
        _ => null,
    };

    /// <summary>Builds a bundle in memory (tests, tools); pages are PNG unless <paramref name="formats"/> says otherwise.</summary>
    public static SpriteBundle FromSprites(IEnumerable<Sprite> sprites, IReadOnlyList<(int Width, int Height, byte[] Png)>? pages = null,
        IReadOnlyDictionary<string, int[]>? scenePages = null, IReadOnlyList<PageFormat>? formats = null)
    {
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) map.Add(s.Name, s);
        var p = pages ?? [];
        var scenes = new Dictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var (name, list) in scenePages ?? new Dictionary<string, int[]>()) scenes[name] = list.Distinct().Order().ToArray();
        return new SpriteBundle(map, p.Select((x, i) => new PageInfo(x.Width, x.Height, 0, x.Png.Length, false, formats?[i] ?? PageFormat.Png)).ToArray(), scenes, p.Select(x => x.Png).ToArray(), null);
    }
}
