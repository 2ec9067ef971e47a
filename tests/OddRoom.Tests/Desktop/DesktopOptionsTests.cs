/*
 * Pins down what DesktopOptions.Parse returns: options with a null error, or null options with a
 * reason.
 */
using OddRoom.Desktop;

namespace OddRoom.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var (o, error) = DesktopOptions.Parse(["--data-dir", "/tmp/x", "--fullscreen", "--scene", "Room1Wall2", "--screenshot", "s.png", "--frames", "12", "--window-size", "1000x1000", "--lang", "zh",
            "--decode-pages", "--frame-times", "f.txt", "--fixed-step"]);
        Assert.Null(error);
        // Compares whole values, so a property set to something unexpected fails too. "1000x1000"
        // must fill both width and height.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/x",
            Fullscreen = true,
            Scene = "Room1Wall2",
            ScreenshotPath = "s.png",
            Frames = 12,
            WindowWidth = 1000,
            WindowHeight = 1000,
            Language = "zh",
            DecodePages = true,
            FrameTimesPath = "f.txt",
            FixedStep = true,
        }, o);
    }

    [Fact]
    public void No_arguments_mean_the_defaults()
    {
        var (o, _) = DesktopOptions.Parse([]);
        Assert.Equal(new DesktopOptions(), o);
        // Stated as literals because the comparison above would follow any change of the defaults.
        Assert.Equal(30, o!.Frames);
        Assert.Null(o.Fullscreen);
    }

    /// <summary>
    /// The frame count 12 is valid in the full command line above, yet refused alone or with only a
    /// scene. In "--scene --windowed" the second option must not be taken as the scene's name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "12")]
    [InlineData("--frames", "12", "--scene", "Room1Wall1")]
    [InlineData("--lang", "xx")]
    [InlineData("--window-size", "10x10")]
    [InlineData("--window-size", "wide")]
    [InlineData("--scene")]
    [InlineData("--scene", "--windowed")]
    [InlineData("--frame-times")]
    [InlineData("--bogus")]
    public void A_bad_command_line_is_refused_with_a_reason(params string[] args)
    {
        var (o, error) = DesktopOptions.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
