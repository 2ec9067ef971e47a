using System.Text.Json;
using OddRoom.Engine.Logging;

namespace OddRoom.State;

/// <summary>
/// Settings of the build, read from "buildsettings.json" beside the executable so a release can
/// change them without touching code: the walkthrough video, the advert game identifier and
/// whether analytics are recorded.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "buildsettings.json";

    private static BuildSettings? _current;

    public string walkthroughUrl = "";
    public string advertGameId = "";
    public bool analyticsEnabled = true;

    /// <summary>The settings of this build, read once; defaults when the file is missing or broken.</summary>
    public static BuildSettings Current => _current ??= Load(Path.Combine(AppContext.BaseDirectory, FileName));

    public static BuildSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"No build settings at {path}; using defaults");
            return new BuildSettings();
        }
        try
        {
            return Engine.Storage.JsonRecords.Deserialize<BuildSettings>(File.ReadAllText(path)) ?? new BuildSettings();
        }
        catch (JsonException ex)
        {
            Log.Error($"The build settings {path} cannot be read; using defaults", ex);
            return new BuildSettings();
        }
    }
}
