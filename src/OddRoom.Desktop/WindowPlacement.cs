using System.Text.Json;
using System.Text.Json.Serialization;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Storage;

namespace OddRoom.Desktop;

/// <summary>
/// The window's size, position and fullscreen state, remembered between runs in "window.json" in
/// the data folder. The size and position are those of the window when it was last windowed, so
/// leaving fullscreen next time gives the old window back.
/// </summary>
public sealed record WindowPlacement
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Top-left corner on the desktop; null lets the system place the window.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The remembered placement, or the defaults when there is none or the file is unreadable.</summary>
    public static WindowPlacement Load(string dataFolder, Logger log)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return new WindowPlacement();
        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            if (read is not null && read.Width >= 320 && read.Height >= 180) return read;
            log.Warning($"{path} holds no usable window size; using the defaults");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path} cannot be read ({ex.Message}); using the defaults");
        }
        return new WindowPlacement();
    }

    /// <summary>Writes the placement atomically; a failure is logged, never fatal, and answers false.</summary>
    public bool Save(string dataFolder, Logger log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window placement could not be saved to {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>What this run opens with: the command line's size and fullscreen choice win over the remembered ones.</summary>
    public WindowPlacement WithCommandLine(DesktopOptions options) => this with
    {
        Width = options.WindowWidth ?? Width,
        Height = options.WindowHeight ?? Height,
        // A size from the command line gets a fresh, system-chosen position.
        X = options.WindowWidth is null ? X : null,
        Y = options.WindowWidth is null ? Y : null,
        Fullscreen = options.Fullscreen ?? Fullscreen,
    };
}

[JsonSerializable(typeof(WindowPlacement))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
