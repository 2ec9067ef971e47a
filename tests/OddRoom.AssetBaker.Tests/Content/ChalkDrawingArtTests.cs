using OddRoom.AssetBaker.Sprites;

namespace OddRoom.AssetBaker.Tests.Content;

/// <summary>
/// The sheet on the kitchen tiles gives its clue only under the charcoal: before the rubbing,
/// nothing of the pictures can be made out.
/// </summary>
public sealed class ChalkDrawingArtTests
{
    // Inside the three frames, clear of the frames themselves (design pixels of the 1300 x 860 sheet):
    // the mushroom, the pill flying into the mouth, the sprout.
    private static readonly (int X0, int Y0, int X1, int Y1)[] Pictures = [(100, 150, 410, 680), (490, 150, 800, 680), (880, 150, 1190, 680)];

    private static RasterSprite Draw(string name)
    {
        var path = Path.Combine(RepoRoot(), "assets", "Sprites", "Wall1", "Paper", name + ".svg");
        return SvgRasterizer.Rasterize(new SpriteSource(name, path, name + ".svg"), SpriteBaker.DesignPixelsPerUnit);
    }

    // The sources are not copied beside the tests (only what the game reads is); they sit in the repository.
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "OddRoom.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no OddRoom.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>Share of the picture's pixels where the brightness jumps within three pixels: lines, not the paper's soft gradient.</summary>
    private static double Strokes(RasterSprite sprite, (int X0, int Y0, int X1, int Y1) area)
    {
        double Light(int x, int y)
        {
            var i = (y * sprite.Width + x) * 4;
            return 0.299 * sprite.Pixels[i] + 0.587 * sprite.Pixels[i + 1] + 0.114 * sprite.Pixels[i + 2];
        }
        var edges = 0;
        var count = 0;
        for (var y = area.Y0; y < area.Y1; y++)
        {
            for (var x = area.X0; x < area.X1; x++)
            {
                count++;
                var here = Light(x, y);
                if (Math.Abs(here - Light(x + 3, y)) > 6 || Math.Abs(here - Light(x, y + 3)) > 6) edges++;
            }
        }
        return (double)edges / count;
    }

    [Fact]
    public void The_blank_sheet_is_plain_paper_inside_its_frames_and_the_rubbed_one_shows_the_pictures()
    {
        var blank = Draw("chalk_drawing_blank");
        var rubbed = Draw("chalk_drawing_revealed");
        Assert.Equal((blank.Width, blank.Height), (rubbed.Width, rubbed.Height));
        foreach (var picture in Pictures)
        {
            Assert.True(Strokes(blank, picture) < 0.002, $"the blank sheet shows lines in {picture}: {Strokes(blank, picture):P2}");
            Assert.True(Strokes(rubbed, picture) > 0.03, $"the rubbed sheet shows too little in {picture}: {Strokes(rubbed, picture):P2}");
        }
    }
}
