/*
 * Checks the decoder that readies sprite pages on a background worker: which page it hands out
 * when the plan changes, and which pixel format the image has. A test builds a small bundle,
 * requests or takes pages from a decoder over it, inspects the resulting image and then unloads
 * that image itself, because the pixels are native memory the garbage collector does not free. The
 * two format tests run once with blocks passed to the GPU untouched and once with blocks decoded
 * to RGBA.
 */
using OddRoom.Engine.Raylib;
using OddRoom.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Tests.Desktop;

public sealed class PageDecoderTests
{
    /// <summary>
    /// Caps the wait for the worker, so a worker that stalls fails the assertion instead of hanging
    /// the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // Three 4x4 BC1 pages: red, green, blue.
    private static SpriteBundle Bundle() => SpriteBundle.FromSprites([],
        new[] { (ushort)0xF800, (ushort)0x07E0, (ushort)0x001F }
            .Select(c => (4, 4, new byte[] { (byte)c, (byte)(c >> 8), (byte)c, (byte)(c >> 8), 0, 0, 0, 0 })).ToList(),
        formats: [PageFormat.Bc1, PageFormat.Bc1, PageFormat.Bc1]);

    [Fact]
    public void A_page_readied_for_an_older_plan_is_taken_so_the_worker_goes_on_to_the_page_now_first()
    {
        using var decoder = new PageDecoder(Bundle());
        decoder.Request([2]);
        // Page 2 must be finished before the plan changes. Without this wait the worker might
        // still be free to start on page 0, and the case under test would not arise.
        Assert.True(decoder.WaitReadied(2, Patience));

        // The scene changed: pages 0 and 1 come first now, and the worker's one slot holds page 2.
        decoder.Request([0, 1, 2]);
        // Page 2 is last in the list but is the one ready, so it comes out. Taking it empties the
        // slot, which is what lets the worker move on to page 0 below.
        Assert.True(decoder.TryTakeFirst([0, 1, 2], out var page, out var image));
        Assert.Equal(2, page);
        RL.UnloadImage(image);

        Assert.True(decoder.WaitReadied(0, Patience));
        Assert.True(decoder.TryTakeFirst([0, 1], out page, out image));
        Assert.Equal(0, page);
        RL.UnloadImage(image);
    }

    [Theory]
    [InlineData(true, Raylib_cs.PixelFormat.CompressedDxt1Rgb)]
    [InlineData(false, Raylib_cs.PixelFormat.UncompressedR8G8B8A8)]
    public unsafe void Blocks_go_to_the_gpu_as_they_are_or_decoded_to_rgba_when_it_cannot_sample_them(bool blocksOnGpu, Raylib_cs.PixelFormat format)
    {
        using var decoder = new PageDecoder(Bundle(), blocksOnGpu);
        var image = decoder.Take(1);
        try
        {
            Assert.Equal(format, image.Format);
            Assert.Equal((4, 4, 1), (image.Width, image.Height, image.Mipmaps));
            // A 4x4 BC1 block takes 8 bytes, while 16 decoded pixels of 4 bytes take 64.
            var data = new ReadOnlySpan<byte>(image.Data, blocksOnGpu ? 8 : 64).ToArray();
            if (blocksOnGpu) Assert.Equal(Bundle().GetPageData(1), data);
            // Pure green, opaque, in every pixel.
            else Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(new byte[] { 0, 255, 0, 255 }, data[(i * 4)..(i * 4 + 4)]));
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData(true, Raylib_cs.PixelFormat.CompressedDxt1Rgb)]
    [InlineData(false, Raylib_cs.PixelFormat.UncompressedR8G8B8A8)]
    public void A_mipmapped_block_page_brings_its_levels_or_gets_them_made_when_decoded(bool blocksOnGpu, Raylib_cs.PixelFormat format)
    {
        // A red 4x4 BC1 page with its 2x2 and 1x1 levels, one block each.
        byte[] red = [0x00, 0xF8, 0x00, 0xF8, 0, 0, 0, 0];
        var folder = Support.Play.NewDataFolder();
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "spritesbundle");
            // A BC1 level smaller than 4x4 still fills a whole block, so the page data is three
            // blocks, 24 bytes.
            SpriteBundleWriter.Write(path, [new SpriteBundleWriter.Page(4, 4, [.. red, .. red, .. red], Mipmaps: true, Format: PageFormat.Bc1)],
                [new SpriteBundleWriter.Entry("red", 0, 0, 0, 4, 4, 0.5f, 0.5f, 108)]);
            // Disposed at the end of the try block, before the outer finally deletes the folder
            // holding the opened bundle.
            using var decoder = new PageDecoder(SpriteBundle.Open(path), blocksOnGpu);
            var image = decoder.Take(0);
            try
            {
                Assert.Equal((format, 4, 4, 3), (image.Format, image.Width, image.Height, image.Mipmaps));
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            Support.Play.DeleteFolder(folder);
        }
    }
}
