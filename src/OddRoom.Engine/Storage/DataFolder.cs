namespace OddRoom.Engine.Storage;

/// <summary>
/// The player's data folder: saves, the preferences store and the log. Chosen in this order:
/// --data-dir, the ODDROOM_DATA_DIR variable, then LocalApplicationData/OddRoom.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "ODDROOM_DATA_DIR";

    /// <summary>The chosen folder, created when missing.</summary>
    public static string Resolve(string? commandLine)
    {
        var full = Choose(commandLine);
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>The chosen folder's full path, without touching the disk.</summary>
    public static string Choose(string? commandLine)
    {
        var chosen = !string.IsNullOrWhiteSpace(commandLine)
            ? commandLine
            : Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env
                ? env
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "OddRoom");
        return Path.GetFullPath(chosen);
    }
}
