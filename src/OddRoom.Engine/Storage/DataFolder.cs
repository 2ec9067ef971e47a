namespace OddRoom.Engine.Storage;

/// <summary>
/// The player's data folder: saves, the preferences store and the log. Chosen in this order:
/// --data-dir, the ODDROOM_DATA_DIR variable, then LocalApplicationData/OddRoom.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "ODDROOM_DATA_DIR";

    public static string Resolve(string? commandLine)
    {
        var chosen = !string.IsNullOrWhiteSpace(commandLine)
            ? commandLine
            : Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env
                ? env
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "OddRoom");
        var full = Path.GetFullPath(chosen);
        Directory.CreateDirectory(full);
        return full;
    }
}
