/*
 * Bakes small folders of SVGs into a sprite bundle and reads it back, checking lookup, page order,
 * size, pivot, pixels, page caching and repeatability. Most tests write their sources below
 * Sprites in the temp folder and then call BakeAndOpen, which bakes to out/spritesbundle and opens
 * the result. Sources have to be in place before that call, and a second bake in one test replaces
 * the first bundle file. Pixel turns PNG and block-compressed pages into the same straight RGBA,
 * so one assertion serves both formats.
 */
using System.Numerics;
using OddRoom.AssetBaker.Sprites;
using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Tests.Sprites;

public sealed class SpriteBakerTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private SpriteBundle BakeAndOpen(float ppu = SpriteBaker.DefaultPixelsPerUnit, bool compress = true)
    {
        var bundle = _temp["out/spritesbundle"];
        SpriteBaker.Bake(_temp["Sprites"], bundle, new SpriteBakeOptions { PixelsPerUnit = ppu, CompressPages = compress });
        return SpriteBundle.Open(bundle);
    }

    /// <summary>A page's pixels as the game samples them (straight RGBA), whatever its format.</summary>
    private static (byte R, byte G, byte B, byte A) Pixel(SpriteBundle bundle, int page, int x, int y)
    {
        var (width, height) = bundle.PageSizes[page];
        var rgba = new byte[width * height * 4];
        if (bundle.FormatOf(page) == PageFormat.Png)
        {
            // Decoded without premultiplying, as the GPU backend loads it.
            var info = new SkiaSharp.SKImageInfo(width, height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
            using var bitmap = SkiaSharp.SKBitmap.Decode(bundle.GetPageData(page), info);
            // One copy of the whole buffer works because rows of a four-byte format have no
            // padding here: each is width * 4 bytes long.
            System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), rgba, 0, rgba.Length);
        }
        else
        {
            bundle.DecodeBlocks(page, rgba);
        }
        // Rows run from the top, four bytes a pixel: on a page 64 wide, pixel (2, 1) starts at (1
        // * 64 + 2) * 4 = 264.
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void A_baked_sprite_is_found_by_its_exact_file_name_only()
    {
        _temp.WriteSvg("Sprites/Room/drawer_closed.svg", 100, 50);
        _temp.WriteSvg("Sprites/UI/Key.svg", 40, 40);
        var bundle = BakeAndOpen();

        Assert.Equal("drawer_closed", bundle.Get("drawer_closed")?.Name);
        Assert.Equal("Key", bundle.Get("Key")?.Name);
        // Near misses give null and no best guess: another case, an extension, a folder, a mere
        // prefix. Empty and null names are accepted and give null as well.
        Assert.Null(bundle.Get("key"));
        Assert.Null(bundle.Get("Drawer_closed"));
        Assert.Null(bundle.Get("drawer_closed.svg"));
        Assert.Null(bundle.Get("Room/drawer_closed"));
        Assert.Null(bundle.Get("drawer"));
        Assert.Null(bundle.Get(""));
        Assert.Null(bundle.Get(null));
        Assert.Equal(2, bundle.Count);
    }

    [Fact]
    public void The_first_page_list_puts_its_sprites_on_page_zero_and_a_name_not_drawn_stops_the_bake()
    {
        _temp.WriteSvg("Sprites/Walls/wall.svg", 1920, 1080);
        _temp.WriteSvg("Sprites/Shell/splash.svg", 400, 200);
        // A # starts a comment on its own line or after a name, and blank lines are skipped, so
        // this list holds just splash. The wall, which is not listed, starts on the next page.
        _temp.Write("Sprites/" + SpriteBaker.FirstPageListFileName, "# the first scene\nsplash  # its picture\n\n");
        var bundle = BakeAndOpen();
        Assert.Equal(0, bundle.Get("splash")!.Page);
        Assert.Equal(1, bundle.Get("wall")!.Page);

        // splash_logo has no SVG, so the bake has to stop instead of quietly leaving the name out.
        _temp.Write("Sprites/" + SpriteBaker.FirstPageListFileName, "splash\nsplash_logo\n");
        var error = Assert.Throws<BakeException>(() => BakeAndOpen());
        Assert.Contains("splash_logo", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(216, 108, 108f, 2f, 1f)]
    [InlineData(216, 108, 216f, 2f, 1f)]
    [InlineData(1920, 1080, 108f, 17.7778f, 10f)]
    [InlineData(54, 27, 108f, 0.5f, 0.25f)]
    public void A_sprite_keeps_its_world_size_at_any_pixels_per_unit(int svgWidth, int svgHeight, float ppu, float units, float unitsHigh)
    {
        _temp.WriteSvg("Sprites/box.svg", svgWidth, svgHeight);
        var sprite = BakeAndOpen(ppu).Get("box")!;

        Assert.Equal(ppu, sprite.PixelsPerUnit);
        // Pixels grow with the density and the world size divides by it again, so it cancels out.
        // The cases imply a design density of 108: a box 216 wide baked at 216 becomes 432 pixels,
        // and 432 / 216 is still 2 units.
        Assert.Equal((int)(svgWidth * ppu / SpriteBaker.DesignPixelsPerUnit), sprite.Width);
        Assert.Equal(units, sprite.Size.X, 3);
        Assert.Equal(unitsHigh, sprite.Size.Y, 3);
    }

    [Fact]
    public void The_pivot_is_the_centre_unless_the_svg_names_one()
    {
        // The two numbers may be separated by a space or a comma and arrive unchanged as fractions
        // of the sprite's size.
        _temp.WriteSvg("Sprites/centred.svg", 100, 100);
        _temp.WriteSvg("Sprites/standing.svg", 100, 100, "data-pivot=\"0.5 0\"");
        _temp.WriteSvg("Sprites/hook.svg", 100, 100, "data-pivot=\"0.25,1\"");
        var bundle = BakeAndOpen();

        Assert.Equal(new Vector2(0.5f, 0.5f), bundle.Get("centred")!.Pivot);
        Assert.Equal(new Vector2(0.5f, 0f), bundle.Get("standing")!.Pivot);
        Assert.Equal(new Vector2(0.25f, 1f), bundle.Get("hook")!.Pivot);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sprite_rectangle_on_its_page_holds_the_drawn_pixels(bool compress)
    {
        _temp.WriteSvg("Sprites/red.svg", 30, 20, fill: "#FF0000");
        _temp.WriteSvg("Sprites/blue.svg", 50, 10, fill: "#0000FF");
        var bundle = BakeAndOpen(compress: compress);

        // Pure red and blue are exact in 5:6:5 too.
        Assert.Equal(compress ? PageFormat.Bc1 : PageFormat.Png, bundle.FormatOf(0));
        foreach (var (name, color) in new[] { ("red", ((byte)255, (byte)0, (byte)0, (byte)255)), ("blue", ((byte)0, (byte)0, (byte)255, (byte)255)) })
        {
            var s = bundle.Get(name)!;
            // Samples the first pixel, the last one inside the rectangle (hence the - 1) and the
            // middle. For the 30x20 red sprite these are offsets (0, 0), (29, 19) and (15, 10).
            foreach (var (x, y) in new[] { (s.X, s.Y), (s.X + s.Width - 1, s.Y + s.Height - 1), (s.X + s.Width / 2, s.Y + s.Height / 2) })
                Assert.Equal(color, Pixel(bundle, 0, x, y));
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Transparent_pixels_beside_a_shape_carry_its_colour_into_the_page(bool compress, int tolerance)
    {
        // Written by hand because WriteSvg fills the whole picture. The rectangle covers pixels 8
        // to 11 both ways, so (7, 9), (9, 7) and (12, 10) lie one step outside it. They must be
        // clear yet carry the fill colour, or filtering would blend another colour into the edge.
        _temp.Write("Sprites/dot.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="20">
              <rect x="8" y="8" width="4" height="4" fill="#2F6F73"/>
            </svg>
            """);
        var bundle = BakeAndOpen(compress: compress);
        var sprite = bundle.Get("dot")!;

        // Clear and solid pixels together need Bc3, which stores alpha apart from colour. Its end
        // colours are 5:6:5, hence the tolerance: red 0x2F (47) is nearest to step 6 of 31, which
        // expands to 49.
        Assert.Equal(compress ? PageFormat.Bc3 : PageFormat.Png, bundle.FormatOf(0));
        foreach (var (x, y, alpha) in new[] { (7, 9, 0), (9, 7, 0), (12, 10, 0), (9, 9, 255), (11, 11, 255) })
        {
            var p = Pixel(bundle, 0, sprite.X + x, sprite.Y + y);
            // Alpha stays exact: 0 shows nothing, 255 shows nothing through.
            Assert.Equal(alpha, p.A);
            Assert.InRange(p.R, 0x2F - tolerance, 0x2F + tolerance);
            Assert.InRange(p.G, 0x6F - tolerance, 0x6F + tolerance);
            Assert.InRange(p.B, 0x73 - tolerance, 0x73 + tolerance);
        }
    }

    [Fact]
    public void Pages_that_did_not_change_come_from_the_page_cache_and_pages_no_longer_baked_leave_it()
    {
        _temp.WriteSvg("Sprites/Wall1/kitchen.svg", 64, 64, fill: "#336699");
        _temp.WriteSvg("Sprites/Wall2/sink.svg", 64, 64, fill: "#993366");
        // Two lines with different scenes keep the walls on separate pages, so one page can change
        // while the other stays the same.
        _temp.Write("Sprites/pages.txt", "Wall1: Room1Wall1\nWall2: Room1Wall2\n");
        var cache = _temp["cache"];
        var options = new SpriteBakeOptions { PageCacheFolder = cache, SceneNames = ["Room1Wall1", "Room1Wall2"] };
        var path = _temp["out/spritesbundle"];
        SpriteBaker.Bake(_temp["Sprites"], path, options);
        var first = SpriteBundle.Open(path);
        Assert.Equal(2, Directory.GetFiles(cache).Length);

        // Mark the cached blocks of the kitchen wall's page: a second bake that takes them shows the mark.
        var wall1Page = first.Get("kitchen")!.Page;
        // The test finds the cache file by content, since a cached page holds the same bytes as
        // the page in the bundle. Single() needs the two pages to differ, which the two fill
        // colours ensure.
        var marked = Directory.GetFiles(cache).Single(f => File.ReadAllBytes(f).SequenceEqual(first.GetPageData(wall1Page)));
        var mark = File.ReadAllBytes(marked);
        // Flipping the bits of one byte makes the file differ from a fresh encoding, so finding
        // the mark in the second bundle proves the page was reused.
        mark[0] ^= 0xFF;
        File.WriteAllBytes(marked, mark);
        // The sink wall's picture is replaced by one of another colour.
        File.Delete(_temp["Sprites/Wall2/sink.svg"]);
        _temp.WriteSvg("Sprites/Wall2/sink_new.svg", 64, 64, fill: "#FFC300");
        SpriteBaker.Bake(_temp["Sprites"], path, options);
        var second = SpriteBundle.Open(path);

        Assert.Equal(mark, second.GetPageData(second.Get("kitchen")!.Page));
        var sink = second.Get("sink_new")!;
        var rgba = new byte[second.PageSizes[sink.Page].Width * second.PageSizes[sink.Page].Height * 4];
        second.DecodeBlocks(sink.Page, rgba);
        // No tolerance is needed, because this colour survives 5:6:5 exactly: green 0xC3 (195) is
        // step 48 of 63, which expands to 195 again.
        Assert.Equal(new byte[] { 0xFF, 0xC3, 0x00, 0xFF }, rgba[..4]);
        // The old sink picture's blocks went; the new ones came.
        Assert.Equal(2, Directory.GetFiles(cache).Length);
    }

    [Fact]
    public void Two_sources_with_one_name_stop_the_bake()
    {
        // Folders do not keep names apart, since a sprite is looked up by its bare file name. The
        // message has to give both paths so that either file can be renamed.
        _temp.WriteSvg("Sprites/Room/key.svg", 10, 10);
        _temp.WriteSvg("Sprites/Toolbox/key.svg", 10, 10);

        var ex = Assert.Throws<BakeException>(() => BakeAndOpen());
        Assert.Contains("Room/key.svg", ex.Message, StringComparison.Ordinal);
        Assert.Contains("Toolbox/key.svg", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Baking_twice_writes_the_same_bundle()
    {
        _temp.WriteSvg("Sprites/a.svg", 64, 32);
        _temp.WriteSvg("Sprites/b.svg", 16, 48, fill: "#2F6F73");
        BakeAndOpen();
        // Read before the second bake, which writes to the same path. Comparing bytes also catches
        // an unstable order of sprites or pages.
        var first = File.ReadAllBytes(_temp["out/spritesbundle"]);
        BakeAndOpen();
        Assert.Equal(first, File.ReadAllBytes(_temp["out/spritesbundle"]));
    }
}
