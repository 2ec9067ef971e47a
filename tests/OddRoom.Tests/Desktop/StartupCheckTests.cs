/*
 * Checks the decisions made before a window opens: whether the data folder can be used, whether
 * the requested scene exists and what window size fits the monitor. Most tests call the check
 * directly and look at the returned value or problem. The last ones start the built game as a
 * separate process and read its exit code and standard error, which covers the path from arguments
 * to message. Files are made under a temporary root that is deleted after the test.
 */
using System.Diagnostics;
using OddRoom.Desktop;
using OddRoom.Engine.Raylib;
using OddRoom.Engine.Scenes;

namespace OddRoom.Tests.Desktop;

/// <summary>A start that cannot work ends with one clear message and its exit code, before any window.</summary>
public sealed class StartupCheckTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("oddroom-start-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Unusable folders made with a file (or a folder) in the way, so the check holds for root too.</summary>
    public static TheoryData<string, string> UnusableFolders()
    {
        // The first string picks the case in Make and the second is the reason expected in the
        // message. The kinds must match Make's labels exactly, because an unmatched one falls
        // through to its default folder.
        var cases = new TheoryData<string, string>
        {
            { "a file given as the folder", "it is a file, not a folder" },
            { "missing and not creatable", "it is missing and cannot be created" },
            { "nothing can be created in it", "nothing can be written in it" },
        };
        // sysfs takes no new files from anyone, root included: a real read-only folder.
        if (OperatingSystem.IsLinux() && Directory.Exists("/sys/kernel")) cases.Add("read-only", "nothing can be written in it");
        return cases;
    }

    /// <summary>
    /// Sets up the obstacle for one kind and returns the path to hand to the check. The returned
    /// path need not exist: for the folder that cannot be created, it lies beneath a plain file.
    /// </summary>
    private string Make(string kind)
    {
        var folder = Path.Combine(_root, "data");
        switch (kind)
        {
            case "a file given as the folder":
                File.WriteAllText(folder, "not a folder");
                return folder;
            case "missing and not creatable":
                // With a file where the parent folder should be, creating "saves" below it fails
                // whatever rights the user has.
                File.WriteAllText(folder, "not a folder");
                return Path.Combine(folder, "saves");
            case "nothing can be created in it":
                // The log's place is taken: opening it fails as in a folder without write access.
                Directory.CreateDirectory(Path.Combine(folder, "oddroom.log"));
                return folder;
            // Reached by the "read-only" row, which is added on Linux when this folder exists.
            default:
                return "/sys/kernel";
        }
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_gives_the_message_naming_it_and_the_exit_code(string kind, string reason)
    {
        var folder = Make(kind);

        var opened = StartupCheck.OpenDataFolder(folder, out var problem);

        // The two results exclude each other: a failure gives no opened folder and a problem, a
        // success gives the folder with its log and a null problem.
        Assert.Null(opened);
        Assert.NotNull(problem);
        Assert.Equal(StartupCheck.UnusableDataFolder, problem.ExitCode);
        Assert.StartsWith($"OddRoom: the data folder {folder} cannot be used: {reason}", problem.Summary, StringComparison.Ordinal);
        // The summary has to stay on one line for standard error, while Lines carries the same
        // facts split up, with the folder as an entry of its own.
        Assert.DoesNotContain('\n', problem.Summary);
        Assert.Contains(folder, problem.Lines);
        // The reason becomes a sentence here: "it is a file, not a folder" turns into "It is a
        // file, not a folder."
        Assert.Contains(char.ToUpperInvariant(reason[0]) + reason[1..] + ".", problem.Lines);
    }

    [Fact]
    public void A_missing_folder_that_can_be_made_is_made_and_gets_its_log()
    {
        // Neither "new" nor "data" exists yet, so the check has to create the parent as well.
        var folder = Path.Combine(_root, "new", "data");

        var opened = StartupCheck.OpenDataFolder(folder, out var problem);

        Assert.Null(problem);
        Assert.NotNull(opened);
        // The log is disposed before the file is read below, so the line is written out and the
        // file is no longer held open.
        using (opened.Value.Log) opened.Value.Log.Write(Engine.Logging.LogLevel.Info, "hello");
        Assert.Equal(folder, opened.Value.Folder);
        Assert.Contains("hello", File.ReadAllText(Path.Combine(folder, "oddroom.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_is_named_with_every_known_one_and_a_known_one_passes()
    {
        var scenes = Path.Combine(_root, "Scenes");
        Directory.CreateDirectory(scenes);
        // Created out of alphabetical order on purpose: the message below must list the names
        // sorted.
        foreach (var name in new[] { "Splash", "Room1Wall1", "MainMenu" }) File.WriteAllText(Path.Combine(scenes, name + ".yaml"), "objects: []\n");
        var catalogue = new SceneCatalogue(scenes);

        Assert.Equal("there is no scene NoSuchScene; the scenes are MainMenu, Room1Wall1, Splash", StartupCheck.CheckScene("NoSuchScene", catalogue));
        Assert.Null(StartupCheck.CheckScene("Room1Wall1", catalogue));
        // A null name means no scene was asked for, which is not a problem.
        Assert.Null(StartupCheck.CheckScene(null, catalogue));
    }

    /// <summary>
    /// Width and height are clamped separately: 2560x600 on a 1920x1080 monitor becomes 1920x600. A
    /// monitor reported as 0x0 gives no usable limit, and the result is then 1280x720 instead of an
    /// empty window.
    /// </summary>
    [Theory]
    [InlineData(99999, 99999, 1920, 1080, 1920, 1080)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(2560, 600, 1920, 1080, 1920, 600)]
    [InlineData(99999, 99999, 0, 0, 1280, 720)]
    public void A_window_size_is_clamped_to_the_monitor(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), RaylibWindow.FitToMonitor(width, height, monitorWidth, monitorHeight));

    // ----- The executable itself, without a display so no window can open -----

    private (int ExitCode, string[] Errors) RunGame(params string[] args)
    {
        // Both streams are redirected, so both have to be drained below. Arguments go through
        // ArgumentList, which keeps a path with spaces in one piece.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "OddRoom.Desktop.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could deadlock once the game fills the pipe nobody is
        // reading.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the game did not end");
        // Empty entries are dropped, so the trailing newline does not count as a line and
        // Assert.Single can check for a one-line message.
        return (process.ExitCode, errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_game_refuses_an_unknown_scene_and_frames_without_a_screenshot_in_one_line_before_anything_starts()
    {
        // A path that does not exist yet. That it is still missing at the end proves both refusals
        // came before the data folder was opened.
        var folder = Path.Combine(_root, "never");

        var (sceneExit, sceneErrors) = RunGame("--scene", "NoSuchScene", "--data-dir", folder);
        var (framesExit, framesErrors) = RunGame("--frames", "5", "--data-dir", folder);

        Assert.Equal(2, sceneExit);
        Assert.StartsWith("OddRoom: there is no scene NoSuchScene; the scenes are ", Assert.Single(sceneErrors), StringComparison.Ordinal);
        // The comma after the name shows that the list goes on past this scene.
        Assert.Contains("Room1Wall1,", sceneErrors[0], StringComparison.Ordinal);
        Assert.Equal(2, framesExit);
        Assert.Equal("OddRoom: --frames needs --screenshot (--help lists the options)", Assert.Single(framesErrors));
        Assert.False(Path.Exists(folder));
    }

    [Fact]
    public void The_game_given_a_file_as_its_data_folder_says_so_on_standard_error_and_exits_with_the_code()
    {
        var file = Path.Combine(_root, "data");
        File.WriteAllText(file, "not a folder");

        var (exit, errors) = RunGame("--data-dir", file);

        Assert.Equal(StartupCheck.UnusableDataFolder, exit);
        Assert.Contains($"OddRoom: the data folder {file} cannot be used: it is a file, not a folder", errors);
        // The file in the way must keep its content; refusing it may not overwrite it.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }
}
