using System.Numerics;
using System.Text;
using System.Text.Json;

namespace OddRoom.Engine.Rendering;

/// <summary>
/// The sprites bundle: one file holding atlas pages (PNG) and an index of named sprites.
/// Layout: "ORSB", format version (uint32 LE), index length (uint32 LE), the index as UTF-8 JSON,
/// then the page images one after another in index order. Opened once; looked up by exact name.
/// </summary>
public sealed class SpriteBundle
{
    public const string Magic = "ORSB";
    public const uint FormatVersion = 1;

    private readonly Dictionary<string, Sprite> _sprites;
    private readonly byte[][] _pages;

    private SpriteBundle(Dictionary<string, Sprite> sprites, byte[][] pages, IReadOnlyList<(int Width, int Height)> pageSizes)
    {
        _sprites = sprites;
        _pages = pages;
        PageSizes = pageSizes;
    }

    /// <summary>An empty bundle: every look-up answers nothing.</summary>
    public static SpriteBundle Empty { get; } = new(new Dictionary<string, Sprite>(StringComparer.Ordinal), [], []);

    public int Count => _sprites.Count;

    public IEnumerable<string> Names => _sprites.Keys;

    public IReadOnlyList<(int Width, int Height)> PageSizes { get; }

    /// <summary>The sprite of exactly this name; nothing for an empty, absent or unknown name.</summary>
    public Sprite? Get(string? name) =>
        string.IsNullOrEmpty(name) ? null : _sprites.GetValueOrDefault(name);

    /// <summary>The encoded image (PNG) of an atlas page.</summary>
    public ReadOnlySpan<byte> GetPageImage(int page) => _pages[page];

    public static SpriteBundle Open(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, path);
    }

    public static SpriteBundle Read(Stream stream, string sourceName = "spritesbundle")
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        var magic = Encoding.ASCII.GetString(reader.ReadBytes(4));
        if (magic != Magic) throw new InvalidDataException($"{sourceName}: not a sprites bundle");
        var version = reader.ReadUInt32();
        if (version != FormatVersion) throw new InvalidDataException($"{sourceName}: bundle format {version}, expected {FormatVersion}");
        var indexLength = reader.ReadInt32();
        var index = JsonSerializer.Deserialize(reader.ReadBytes(indexLength), BundleJsonContext.Default.BundleIndex)
            ?? throw new InvalidDataException($"{sourceName}: empty index");

        var pages = new byte[index.pages.Count][];
        var sizes = new List<(int, int)>();
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i] = reader.ReadBytes(index.pages[i].length);
            if (pages[i].Length != index.pages[i].length) throw new InvalidDataException($"{sourceName}: page {i} is truncated");
            sizes.Add((index.pages[i].width, index.pages[i].height));
        }

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in index.sprites)
        {
            if (s.page < 0 || s.page >= pages.Length) throw new InvalidDataException($"{sourceName}: sprite {s.name} names page {s.page}");
            if (!sprites.TryAdd(s.name, new Sprite(s.name, s.page, s.x, s.y, s.w, s.h, new Vector2(s.pivotX, s.pivotY), s.ppu)))
                throw new InvalidDataException($"{sourceName}: two sprites are named {s.name}");
        }
        return new SpriteBundle(sprites, pages, sizes);
    }

    /// <summary>Builds a bundle in memory (tests, tools).</summary>
    public static SpriteBundle FromSprites(IEnumerable<Sprite> sprites, IReadOnlyList<(int Width, int Height, byte[] Png)>? pages = null)
    {
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) map.Add(s.Name, s);
        var p = pages ?? [];
        return new SpriteBundle(map, p.Select(x => x.Png).ToArray(), p.Select(x => (x.Width, x.Height)).ToArray());
    }
}
