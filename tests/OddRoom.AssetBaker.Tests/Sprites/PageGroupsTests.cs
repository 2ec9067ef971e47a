/*
 * Checks how the lines of pages.txt sort sprites into page groups and tie those pages to scenes.
 * Most tests parse the rules from a string and ask the result for a sprite's line, a scene match
 * or a BakeException, so they write no files. The last test goes the whole way: it writes SVGs and
 * pages.txt, bakes a bundle, opens it and compares page numbers scene by scene. xUnit builds a new
 * instance for each test case, so no two cases share a folder.
 */
using OddRoom.AssetBaker;
using OddRoom.AssetBaker.Sprites;
using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Tests.Sprites;

public sealed class PageGroupsTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The /x/ path points at no file the tests create: the rules are matched on the relative path
    /// alone.
    /// </summary>
    private static SpriteSource Source(string relative) =>
        new(Path.GetFileNameWithoutExtension(relative), "/x/" + relative, relative);

    [Theory]
    [InlineData("Wall1/bg.svg", "Wall1")]
    [InlineData("Wall1/Cooker/pot.svg", "Wall1/Cooker")]
    [InlineData("Wall1/Cooker/Deep/lid.svg", "Wall1/Cooker")]
    [InlineData("Wall1/Shelf/jar.svg", "Wall1")]
    [InlineData("Wall1/big.svg", "Wall1/big")]
    [InlineData("Wall10/far.svg", null)]
    [InlineData("loose.svg", null)]
    public void A_sprite_takes_the_line_of_its_own_path_else_its_nearest_folder(string file, string? expected)
    {
        // Wall1/Cooker/Deep has no line of its own, so lid.svg climbs to Wall1/Cooker.
        // Wall10/far.svg gives null because Wall1 has to match a whole folder name, not just the
        // start of one.
        var groups = PageGroups.Parse("""
            Wall1: Room1Wall1*
            Wall1/Cooker: Room1Wall1Cut1   # the cooker close-up
            Wall1/big: Room1Wall1
            """);
        Assert.Equal(expected, groups.LineOf(Source(file))?.Path);
    }

    /// <summary>
    /// A star stands for any text, digits included, so Room1Wall1* takes Room1Wall10 as well. A dot
    /// is an ordinary character: Room1.Wall does not match Room1xWall, as it would in a regular
    /// expression.
    /// </summary>
    [Theory]
    [InlineData("Room1Wall1*", "Room1Wall1", true)]
    [InlineData("Room1Wall1*", "Room1Wall1Cut2", true)]
    [InlineData("Room1Wall1*", "Room1Wall10", true)]
    [InlineData("Room1Wall1*", "XRoom1Wall1", false)]
    [InlineData("Room1Wall1", "Room1Wall1Cut2", false)]
    [InlineData("*", "Splash", true)]
    [InlineData("*Detail", "Room1Wall4BoardDetail", true)]
    [InlineData("Room1Wall4Cut1 Room1Wall4Cut2 Maze Toolbox Splash", "Splash", true)]
    [InlineData("Room1Wall4Cut1 Room1Wall4Cut2 Maze Toolbox Splash", "Toolbox", true)]
    [InlineData("Room1Wall4Cut1 Room1Wall4Cut2 Maze Toolbox Splash", "Room1Wall4Cut3", false)]
    [InlineData("Room1.Wall", "Room1xWall", false)]
    // Long lines: every name counts, the tenth and later too.
    [InlineData("A B C D E F G H I J\tMainMenu K", "MainMenu", true)]
    [InlineData("A B C D E F G H I J\tMainMenu K", "K", true)]
    public void Patterns_match_whole_scene_names_with_star_for_any_text(string patterns, string scene, bool matches)
    {
        var line = PageGroups.Parse($"Wall1: {patterns}").Lines.Single();
        Assert.Equal(matches, line.Matches(scene));
    }

    /// <summary>
    /// The third case has only the word mipmaps, which is an option and does not count as a
    /// pattern. In the fourth, Wall1/ and Wall1 are the same path once the trailing slash is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("Wall1 Room1Wall1", "expected")]
    [InlineData("Wall1:", "at least one scene pattern")]
    [InlineData("Wall1: mipmaps", "at least one scene pattern")]
    [InlineData("Wall1: A\nWall1/: B", "has a line already")]
    public void A_malformed_line_stops_the_bake_naming_the_line(string text, string message)
    {
        var ex = Assert.Throws<BakeException>(() => PageGroups.Parse(text));
        Assert.Contains(message, ex.Message);
        Assert.Contains("pages.txt:", ex.Message);
    }

    [Fact]
    public void A_sprite_on_no_line_stops_the_bake_naming_its_file()
    {
        var groups = PageGroups.Parse("Wall1: Room1Wall1*");
        // Parsing accepts rules that leave sprites uncovered; the refusal comes here, where the
        // sources are known.
        var ex = Assert.Throws<BakeException>(() => groups.GroupsOf([Source("Wall1/a.svg"), Source("Wall2/b.svg")]));
        Assert.Contains("Wall2/b.svg", ex.Message);
        Assert.DoesNotContain("Wall1/a.svg", ex.Message);
    }

    [Fact]
    public void Each_scene_gets_the_pages_of_the_lines_naming_it_and_lines_of_one_scene_set_share_pages()
    {
        _temp.WriteSvg("Sprites/Wall1/room1_wall1.svg", 400, 300);
        _temp.WriteSvg("Sprites/Wall1/room1_wall1_cut1.svg", 400, 300);
        _temp.WriteSvg("Sprites/Wall1/Cooker/pot.svg", 50, 50);
        _temp.WriteSvg("Sprites/Wall1/Cooker/lid.svg", 50, 50);
        _temp.WriteSvg("Sprites/Items/key.svg", 20, 20);
        _temp.WriteSvg("Sprites/Shell/menu_background.svg", 400, 300);
        // The second line names a single sprite and so takes it out of the Wall1 folder's group.
        // Its scene set is the same as that of Wall1/Cooker, which is why the two lines end on one
        // page.
        _temp.Write("Sprites/pages.txt", """
            Wall1: Room1Wall1*
            Wall1/room1_wall1_cut1: Room1Wall1Cut1
            Wall1/Cooker: Room1Wall1Cut1
            Items: Room1* Toolbox
            Shell: MainMenu mipmaps
            """);
        var path = _temp["out/spritesbundle"];
        SpriteBaker.Bake(_temp["Sprites"], path, new SpriteBakeOptions { SceneNames = ["Room1Wall1", "Room1Wall1Cut1", "Toolbox", "MainMenu", "Splash"] });
        var bundle = SpriteBundle.Open(path);
        int Page(string sprite) => bundle.Get(sprite)!.Page;

        Assert.Equal(new[] { Page("room1_wall1"), Page("key") }.Order(), bundle.ScenePages("Room1Wall1"));
        // Room1Wall1* matches the close-up scene too, so that scene needs the wall's page besides
        // its own. The expected pages are sorted because ScenePages lists them in ascending order.
        Assert.Equal(new[] { Page("room1_wall1"), Page("room1_wall1_cut1"), Page("key") }.Distinct().Order(), bundle.ScenePages("Room1Wall1Cut1"));
        Assert.Equal([Page("key")], bundle.ScenePages("Toolbox"));
        Assert.Equal([Page("menu_background")], bundle.ScenePages("MainMenu"));
        // A scene given to the bake but named by no line has an empty list, while a scene the bake
        // was not told of has null.
        Assert.Empty(bundle.ScenePages("Splash")!);
        Assert.Null(bundle.ScenePages("NoSuchScene"));

        // The close-up's own picture and the cooker's parts name the same scene: one page.
        Assert.Equal(Page("room1_wall1_cut1"), Page("pot"));
        Assert.Equal(Page("pot"), Page("lid"));
        Assert.NotEqual(Page("room1_wall1"), Page("room1_wall1_cut1"));
        Assert.NotEqual(Page("room1_wall1"), Page("key"));

        Assert.True(bundle.PageHasMipmaps(Page("menu_background")));
        Assert.False(bundle.PageHasMipmaps(Page("room1_wall1")));
        // A mipmapped page is blocks too, on a power-of-two square with every smaller level after it.
        var mipmapped = Page("menu_background");
        var (side, height) = bundle.PageSizes[mipmapped];
        Assert.NotEqual(PageFormat.Png, bundle.FormatOf(mipmapped));
        // A power of two has one bit set, so side & (side - 1) is 0: 512 & 511 is 0, but 400 & 399
        // is 384.
        Assert.True(side == height && (side & (side - 1)) == 0, $"the mipmapped page is {side}x{height}");
        Assert.Equal(BlockDecoder.ChainLength(bundle.FormatOf(mipmapped), side, side), bundle.DataLength(mipmapped));
        Assert.Equal(PageFormat.Bc1, bundle.FormatOf(Page("room1_wall1")));
    }
}
