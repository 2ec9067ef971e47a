using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OddRoom.Engine.Rendering;

/// <summary>Writes the sprites bundle file read by <see cref="SpriteBundle"/>. Used by the asset baker.</summary>
public static class SpriteBundleWriter
{
    /// <summary>
    /// One atlas page: its size, its data (a PNG image, or BC1/BC3 blocks row by row), whether it
    /// is drawn with mipmaps (a block page then carries every smaller level after it, and is a
    /// square with a power-of-two side; a PNG page gets them made from the decoded image).
    /// </summary>
    public sealed record Page(int Width, int Height, byte[] Data, bool Mipmaps = false, PageFormat Format = PageFormat.Png);

    /// <summary>One sprite: where it sits on which page, its pivot and pixels per world unit.</summary>
    public sealed record Entry(string Name, int Page, int X, int Y, int Width, int Height, float PivotX, float PivotY, float PixelsPerUnit);

    /// <param name="scenePages">For each scene, the pages it draws from.</param>
    public static void Write(Stream stream, IReadOnlyList<Page> pages, IReadOnlyList<Entry> sprites, IReadOnlyDictionary<string, IReadOnlyList<int>>? scenePages = null)
    {
        var index = new BundleIndex
        {
            pages = pages.Select(Describe).ToList(),
            scenes = (scenePages ?? new Dictionary<string, IReadOnlyList<int>>())
                .OrderBy(kv => kv.Key, StringComparer.Ordinal)
                .Select(kv => new BundleScene { name = kv.Key, pages = kv.Value.Distinct().Order().ToList() }).ToList(),
            sprites = sprites.Select(s => new BundleSprite
            {
                name = s.Name, page = s.Page, x = s.X, y = s.Y, w = s.Width, h = s.Height,
                pivotX = s.PivotX, pivotY = s.PivotY, ppu = s.PixelsPerUnit,
            }).ToList(),
        };
        var json = JsonSerializer.SerializeToUtf8Bytes(index, BundleJsonContext.Default.BundleIndex);
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(Encoding.ASCII.GetBytes(SpriteBundle.Magic));
        writer.Write(SpriteBundle.FormatVersion);
        writer.Write(json.Length);
        writer.Write(json);
        foreach (var page in pages) writer.Write(page.Data);
    }

    private static BundlePage Describe(Page p)
    {
        if (p.Format != PageFormat.Png)
        {
            if (p.Mipmaps && !BlockDecoder.CanCarryMipmaps(p.Width, p.Height))
                throw new ArgumentException($"a {p.Width}x{p.Height} block-compressed page carries no mipmaps (only a square power-of-two page does)", nameof(p));
            var needed = p.Mipmaps ? BlockDecoder.ChainLength(p.Format, p.Width, p.Height) : BlockDecoder.DataLength(p.Format, p.Width, p.Height);
            if (p.Data.Length != needed)
                throw new ArgumentException($"a {p.Width}x{p.Height} {p.Format} page{(p.Mipmaps ? " with mipmaps" : "")} needs {needed} bytes, not {p.Data.Length}", nameof(p));
        }
        return new BundlePage { width = p.Width, height = p.Height, length = p.Data.Length, mipmaps = p.Mipmaps, format = SpriteBundle.FormatName(p.Format) };
    }

    public static void Write(string path, IReadOnlyList<Page> pages, IReadOnlyList<Entry> sprites, IReadOnlyDictionary<string, IReadOnlyList<int>>? scenePages = null)
    {
        using var stream = File.Create(path);
        Write(stream, pages, sprites, scenePages);
    }
}

internal sealed class BundleIndex
{
    public List<BundlePage> pages { get; set; } = new();
    public List<BundleSprite> sprites { get; set; } = new();
    public List<BundleScene> scenes { get; set; } = new();
}

internal sealed class BundleScene
{
    public string name { get; set; } = "";
    public List<int> pages { get; set; } = new();
}

internal sealed class BundlePage
{
    public int width { get; set; }
    public int height { get; set; }
    public int length { get; set; }
    public bool mipmaps { get; set; }
    public string format { get; set; } = "png";
}

internal sealed class BundleSprite
{
    public string name { get; set; } = "";
    public int page { get; set; }
    public int x { get; set; }
    public int y { get; set; }
    public int w { get; set; }
    public int h { get; set; }
    public float pivotX { get; set; }
    public float pivotY { get; set; }
    public float ppu { get; set; }
}

[JsonSerializable(typeof(BundleIndex))]
internal sealed partial class BundleJsonContext : JsonSerializerContext;
