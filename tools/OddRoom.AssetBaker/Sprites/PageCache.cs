using System.Collections.Concurrent;
using System.Security.Cryptography;
using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Sprites;

/// <summary>
/// Compressed pages from earlier bakes, one file each, named by a hash of everything the blocks
/// come from: the page's size, format, pixels and colour weights, and the baker build (a changed
/// encoder makes other blocks). Encoding is most of a sprite bake, and a change to one folder's
/// art leaves the other folders' pages as they were, so most come from here. Files this bake did
/// not use are removed at its end, so the folder holds one bundle's pages at most.
/// </summary>
public sealed class PageCache
{
    private static readonly byte[] BakerBuild = typeof(BlockEncoder).Assembly.ManifestModule.ModuleVersionId.ToByteArray();

    private readonly string _folder;
    private readonly ConcurrentDictionary<string, bool> _used = new(StringComparer.Ordinal);

    public PageCache(string folder)
    {
        _folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(_folder);
    }

    /// <summary>The blocks baked before for exactly this page, or null.</summary>
    public byte[]? Get(PageFormat format, AtlasPage page, byte[] weights)
    {
        var path = PathOf(format, page, weights);
        _used[path] = true;
        try
        {
            var blocks = File.ReadAllBytes(path);
            // A file cut short (a bake stopped while writing) is baked again.
            return blocks.Length == BlockDecoder.DataLength(format, page.Width, page.Height) ? blocks : null;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public void Put(PageFormat format, AtlasPage page, byte[] weights, byte[] blocks)
    {
        var path = PathOf(format, page, weights);
        if (File.Exists(path)) return;
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, blocks);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Removes the pages this bake did not ask for.</summary>
    public void DropUnused()
    {
        foreach (var file in Directory.EnumerateFiles(_folder))
            if (!_used.ContainsKey(file)) File.Delete(file);
    }

    private string PathOf(PageFormat format, AtlasPage page, byte[] weights)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(BakerBuild);
        hash.AppendData([(byte)format]);
        hash.AppendData(BitConverter.GetBytes(page.Width));
        hash.AppendData(BitConverter.GetBytes(page.Height));
        hash.AppendData(page.Pixels);
        hash.AppendData(weights);
        return Path.Combine(_folder, Convert.ToHexString(hash.GetHashAndReset()).ToLowerInvariant() + ".blocks");
    }
}
