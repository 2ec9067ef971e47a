/*
 * Checks how the window's size, position and fullscreen flag are saved, loaded and combined with
 * command line options. A test works in its own temporary folder, and the logger writes to a
 * memory sink so that warnings can be counted. Placements are compared as whole values, so a field
 * that is lost or altered fails the test.
 */
using OddRoom.Desktop;
using OddRoom.Engine.Logging;

namespace OddRoom.Tests.Desktop;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "oddroom-window-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new();
    private readonly MemoryLogSink _lines = new();

    public WindowPlacementTests()
    {
        Directory.CreateDirectory(_folder);
        _log.AddSink(_lines);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_saved_placement_comes_back_on_the_next_run()
    {
        var saved = new WindowPlacement { Width = 1600, Height = 900, X = 40, Y = 60, Fullscreen = true };
        saved.Save(_folder, _log);
        Assert.Equal(saved, WindowPlacement.Load(_folder, _log));
        // A leftover temporary file would mean that the save did not finish its last step.
        Assert.False(File.Exists(Path.Combine(_folder, WindowPlacement.FileName + ".tmp")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{not json")]
    [InlineData("{\"width\": 10, \"height\": 10}")]
    public void A_missing_or_broken_file_gives_the_defaults(string? text)
    {
        if (text is not null) File.WriteAllText(Path.Combine(_folder, WindowPlacement.FileName), text);
        Assert.Equal(new WindowPlacement(), WindowPlacement.Load(_folder, _log));
        // A missing file is a normal first run and gives no warning. Unreadable JSON and a 10x10
        // window both give the defaults with one warning.
        Assert.Equal(text is null ? 0 : 1, _lines.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("using the defaults", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_command_line_wins_over_the_remembered_state()
    {
        var remembered = new WindowPlacement { Width = 1600, Height = 900, X = 40, Y = 60, Fullscreen = true };
        var (options, _) = DesktopOptions.Parse(["--windowed"]);
        Assert.Equal(remembered with { Fullscreen = false }, remembered.WithCommandLine(options!));
        (options, _) = DesktopOptions.Parse(["--window-size", "1000x1000"]);
        // A size from the command line also drops the remembered X and Y, which return to their
        // defaults, while the fullscreen flag is kept.
        Assert.Equal(new WindowPlacement { Width = 1000, Height = 1000, Fullscreen = true }, remembered.WithCommandLine(options!));
        (options, _) = DesktopOptions.Parse([]);
        Assert.Equal(remembered, remembered.WithCommandLine(options!));
    }
}
