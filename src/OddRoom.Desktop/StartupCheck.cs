using OddRoom.Engine.Logging;
using OddRoom.Engine.Scenes;
using OddRoom.Engine.Storage;

namespace OddRoom.Desktop;

/// <summary>
/// What the desktop host checks before it opens anything, so that a start that cannot work ends
/// with one clear message instead of a crash. Runs without a window.
/// </summary>
public static class StartupCheck
{
    /// <summary>The exit code of a data folder that cannot be used.</summary>
    public const int UnusableDataFolder = 5;

    /// <summary>
    /// Makes the chosen data folder ready: created when missing, and the log opened in it (which
    /// needs a file to be created there). Gives the folder and its log, or the problem.
    /// </summary>
    public static (string Folder, FileLogSink Log)? OpenDataFolder(string? commandLine, out StartupProblem? problem)
    {
        var folder = DataFolder.Choose(commandLine);
        problem = null;
        if (File.Exists(folder)) problem = Unusable(folder, "it is a file, not a folder", null);
        else
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = Unusable(folder, "it is missing and cannot be created", ex);
            }
        }
        if (problem is not null) return null;
        try
        {
            return (folder, new FileLogSink(Path.Combine(folder, "oddroom.log")));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = Unusable(folder, "nothing can be written in it", ex);
            return null;
        }
    }

    /// <summary>A scene asked for on the command line that the content does not have: one line naming the known scenes; none when it is fine.</summary>
    public static string? CheckScene(string? scene, SceneCatalogue catalogue)
    {
        if (scene is null || catalogue.Contains(scene)) return null;
        return $"there is no scene {scene}; the scenes are {string.Join(", ", catalogue.Names.Order(StringComparer.Ordinal))}";
    }

    private static StartupProblem Unusable(string folder, string reason, Exception? ex)
    {
        var detail = ex is null ? "" : $" ({ex.Message})";
        return new StartupProblem(
            $"OddRoom: the data folder {folder} cannot be used: {reason}{detail}",
            [
                "The data folder cannot be used:",
                folder,
                char.ToUpperInvariant(reason[0]) + reason[1..] + ".",
                "",
                "Choose another folder with --data-dir or ODDROOM_DATA_DIR.",
            ],
            UnusableDataFolder);
    }
}
