/*
 * Checks the services through which the engine reaches the system: opening links and quitting.
 * OpenUrl filters a link and passes it to the current UrlOpener, which the tests replace with one
 * that records or throws, so no browser starts. The system opener is tested only through
 * CreateStartInfo, which builds the process description without running it. For quitting, Quit
 * only records a request, while NotifyQuitting raises the event.
 */
using System.Runtime.InteropServices;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Platform;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private PlatformServices Platform => _world.Host.Runtime.Platform;

    /// <summary>
    /// Besides foreign schemes, the rows hold links with no scheme, http without the two slashes, a
    /// leading space and a line break. Empty and null must be refused like the others, not throw.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/walkthrough.mp4")]
    [InlineData("data:text/html,hello")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("www.example.com")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("http:example.com")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_http_and_https_links_are_opened_and_others_are_refused_with_a_log_line(string? url)
    {
        var opener = new RecordingUrlOpener();
        Platform.UrlOpener = opener;

        Assert.False(Platform.OpenUrl(url));

        // The refusal has to come before the opener is called; a false result alone would not show
        // that.
        Assert.Empty(opener.Opened);
        Assert.Contains(_world.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Not opening the link", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scheme is matched without regard to case. The link is checked but not normalised, so
    /// spaces, quotes and capitals reach the opener unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/watch?v=abc&t=10")]
    [InlineData("HTTP://EXAMPLE.COM/")]
    [InlineData("https://example.com/a walkthrough \"quoted\" ; $(whoami) `id` 'x'")]
    public void An_http_or_https_link_is_handed_on_exactly_as_given(string url)
    {
        var opener = new RecordingUrlOpener();
        Platform.UrlOpener = opener;

        Assert.True(Platform.OpenUrl(url));

        Assert.Equal([url], opener.Opened);
    }

    [Fact]
    public void A_runtime_never_opens_a_browser_unless_the_host_gives_it_the_system_opener()
    {
        // Read without setting an opener first, so this is the one every test here starts with.
        Assert.IsType<RecordingUrlOpener>(Platform.UrlOpener);
    }

    [Fact]
    public void An_opener_that_fails_is_logged_and_reported()
    {
        // The opener's exception must not leave OpenUrl. It becomes false and an Error line,
        // whereas a refused link gives a Warning.
        Platform.UrlOpener = new ThrowingOpener();
        Assert.False(Platform.OpenUrl("https://example.com"));
        Assert.Contains(_world.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be opened", StringComparison.Ordinal));
    }

    /// <summary>
    /// Platforms are given by name and passed to CreateStartInfo, so each row can run on any
    /// machine.
    /// </summary>
    public static TheoryData<string, string> Systems => new()
    {
        { "LINUX", "xdg-open" },
        { "OSX", "open" },
        { "FREEBSD", "xdg-open" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void The_system_opener_passes_the_link_as_one_argument_never_through_a_command_line(string os, string program)
    {
        const string url = "https://example.com/a b\"c'd;e|f&g$(h)";

        var info = SystemUrlOpener.CreateStartInfo(url, OSPlatform.Create(os));

        Assert.Equal(program, info.FileName);
        // Each ArgumentList item reaches the program as one argument, whatever spaces or quotes it
        // holds. Arguments must stay empty, since it is a single string that gets split, and
        // ProcessStartInfo does not allow both to be used.
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
    }

    [Fact]
    public void On_windows_the_link_goes_to_the_shell_handler_as_the_file_to_open()
    {
        const string url = "https://example.com/a b\"c&calc";

        var info = SystemUrlOpener.CreateStartInfo(url, OSPlatform.Windows);

        Assert.Equal(url, info.FileName);
        // With UseShellExecute on, Windows opens FileName with the handler registered for it, so
        // the link is no argument and "&calc" stays part of it.
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Quitting_is_raised_once_and_every_listener_hears_it_even_when_one_throws()
    {
        var heard = new List<string>();
        Platform.Quitting += () => heard.Add("first");
        // It stands in the middle on purpose: a plain call of the event would stop at this
        // exception and never reach the third listener.
        Platform.Quitting += () => throw new InvalidOperationException("save failed");
        Platform.Quitting += () => heard.Add("third");

        Platform.NotifyQuitting();
        // The second call must add nothing, or the list below would hold four entries.
        Platform.NotifyQuitting();

        Assert.Equal(["first", "third"], heard);
        Assert.True(_world.Host.Log.Contains("A quit listener threw"));
    }

    [Fact]
    public void Asking_to_quit_tells_the_host_and_raises_nothing_by_itself()
    {
        var heard = 0;
        Platform.Quitting += () => heard++;

        Assert.False(Platform.IsQuitRequested);
        Platform.Quit();

        // Only the flag changes; the listeners wait for NotifyQuitting, which this test never
        // calls.
        Assert.True(Platform.IsQuitRequested);
        Assert.Equal(0, heard);
    }

    private sealed class ThrowingOpener : IUrlOpener
    {
        /// <summary>
        /// Process.Start throws this type of exception when the program cannot be found.
        /// </summary>
        public void Open(string url) => throw new System.ComponentModel.Win32Exception("xdg-open not found");
    }
}
