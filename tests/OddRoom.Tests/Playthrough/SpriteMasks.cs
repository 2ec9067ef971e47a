using OddRoom.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Tests.Playthrough;

/// <summary>
/// Which pixels of a baked sprite are drawn: its alpha, read from the atlas page the game draws
/// it from (BC3 blocks decoded for the sprite's rectangle alone, PNG pages through raylib's
/// image loader, BC1 pages are opaque). Kept for the whole test run, since every game of a run
/// opens the same bundle.
/// </summary>
internal static class SpriteMasks
{
    private static readonly Dictionary<(string Name, int Page, int X, int Y), bool[]> Masks = new();
    private static readonly Dictionary<int, byte[]> PngPages = new();

    // The block pages read last: a scene's sprites sit on a few pages, read once each.
    private static readonly List<(int Page, byte[] Blocks)> RecentPages = [];

    /// <summary>True where the sprite's pixel (from its top-left corner) is at least half opaque.</summary>
    public static bool IsOpaque(SpriteBundle bundle, Sprite sprite, int x, int y)
    {
        if (x < 0 || y < 0 || x >= sprite.Width || y >= sprite.Height) return false;
        return MaskOf(bundle, sprite)[y * sprite.Width + x];
    }

    private static bool[] MaskOf(SpriteBundle bundle, Sprite sprite)
    {
        var key = (sprite.Name, sprite.Page, sprite.X, sprite.Y);
        lock (Masks)
        {
            if (!Masks.TryGetValue(key, out var mask)) Masks[key] = mask = Read(bundle, sprite);
            return mask;
        }
    }

    private static bool[] Read(SpriteBundle bundle, Sprite sprite)
    {
        var mask = new bool[sprite.Width * sprite.Height];
        if (sprite.Page < 0 || sprite.Page >= bundle.PageSizes.Count) return mask;
        switch (bundle.FormatOf(sprite.Page))
        {
            case PageFormat.Bc1:
                Array.Fill(mask, true);
                break;
            case PageFormat.Bc3:
                ReadBc3(bundle, sprite, mask);
                break;
            default:
                ReadPng(bundle, sprite, mask);
                break;
        }
        return mask;
    }

    private static void ReadBc3(SpriteBundle bundle, Sprite sprite, bool[] mask)
    {
        var (width, _) = bundle.PageSizes[sprite.Page];
        var blocks = BlocksOf(bundle, sprite.Page);
        var across = (width + 3) / 4;
        Span<byte> block = stackalloc byte[64];
        for (var by = sprite.Y / 4; by <= (sprite.Y + sprite.Height - 1) / 4; by++)
        {
            for (var bx = sprite.X / 4; bx <= (sprite.X + sprite.Width - 1) / 4; bx++)
            {
                BlockDecoder.DecodeBc3Block(blocks.AsSpan((by * across + bx) * BlockDecoder.Bc3BlockBytes, BlockDecoder.Bc3BlockBytes), block);
                for (var i = 0; i < 16; i++)
                {
                    int x = bx * 4 + i % 4 - sprite.X, y = by * 4 + i / 4 - sprite.Y;
                    if (x >= 0 && y >= 0 && x < sprite.Width && y < sprite.Height) mask[y * sprite.Width + x] = block[i * 4 + 3] >= 128;
                }
            }
        }
    }

    private static byte[] BlocksOf(SpriteBundle bundle, int page)
    {
        var i = RecentPages.FindIndex(p => p.Page == page);
        if (i >= 0) return RecentPages[i].Blocks;
        var blocks = bundle.GetPageData(page);
        RecentPages.Insert(0, (page, blocks));
        if (RecentPages.Count > 4) RecentPages.RemoveAt(RecentPages.Count - 1);
        return blocks;
    }

    private static unsafe void ReadPng(SpriteBundle bundle, Sprite sprite, bool[] mask)
    {
        var (width, height) = bundle.PageSizes[sprite.Page];
        byte[] alpha;
        lock (PngPages)
        {
            if (!PngPages.TryGetValue(sprite.Page, out alpha!))
            {
                var image = RL.LoadImageFromMemory(".png", bundle.GetPageData(sprite.Page));
                try
                {
                    RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                    var rgba = new ReadOnlySpan<byte>(image.Data, width * height * 4);
                    alpha = new byte[width * height];
                    for (var i = 0; i < alpha.Length; i++) alpha[i] = rgba[i * 4 + 3];
                }
                finally
                {
                    RL.UnloadImage(image);
                }
                PngPages[sprite.Page] = alpha;
            }
        }
        for (var y = 0; y < sprite.Height; y++)
            for (var x = 0; x < sprite.Width; x++)
                mask[y * sprite.Width + x] = alpha[(sprite.Y + y) * width + sprite.X + x] >= 128;
    }
}
