using System.Text.Json;
using System.Text.RegularExpressions;
using OddRoom.Engine.Core;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Storage;

namespace OddRoom.State;

/// <summary>
/// Save files in the player's data folder, the first-start fallback to the packaged initial data,
/// and the reader of the bar-separated localisation tables.
/// </summary>
public static class DataUtils
{
    /// <summary>Splits a table line into its fields; the captured group comes back among the pieces.</summary>
    private static readonly Regex CsvField = new("(?:\\||\n|^)(\"(?:(?:\"\")*[^\"]*)*\"|[^\"\\|\n]*|(?:\n|$))", RegexOptions.None);

    private static Runtime Runtime => Runtime.Current ?? throw new InvalidOperationException("no runtime is running");

    /// <summary>The persistent data folder.</summary>
    public static string LOCAL_DATA_PATH => Runtime.DataFolder;

    /// <summary>Writes the record in the save envelope, replacing the whole file. A failed write is logged and the previous file stays.</summary>
    public static void SaveDataJson<T>(string dataFileName, T data)
    {
        var path = Path.Combine(LOCAL_DATA_PATH, dataFileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonRecords.Serialize(new DataWrapper<T>(data)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The game goes on; the last good file is still there.
            Log.Error($"Could not save {dataFileName}; the previous file is kept", ex);
        }
    }

    /// <summary>
    /// Reads a record from its save file or, when the file is not to be used or is missing, from
    /// the packaged initial data ("GameData/" + the name without ".json"). With an init key, the
    /// save file counts only while the preferences store holds a non-zero value under the key, and
    /// reading the initial data stores 1 there. A save file that cannot be parsed is logged, its
    /// ".bak" is tried, and failing that it is kept as ".corrupt" and read as missing.
    /// </summary>
    public static T? LoadDataJson<T>(string dataFileName, string? dataInitPrefsKey = null)
    {
        var path = Path.Combine(LOCAL_DATA_PATH, dataFileName);
        var prefs = Runtime.Prefs;
        var useFile = (dataInitPrefsKey is null || prefs.GetInt(dataInitPrefsKey) != 0) && File.Exists(path);
        if (useFile && TryReadSave(path, out T? saved)) return saved;

        var text = Runtime.Content.ReadText(Constants.DATA_PREFS_PATH + dataFileName.Replace(".json", "", StringComparison.Ordinal));
        if (text is null) return default;
        if (dataInitPrefsKey is not null) prefs.SetInt(dataInitPrefsKey, 1);
        return Parse<T>(text);
    }

    /// <summary>Deletes a save file when it exists.</summary>
    public static void DeletePrefs(string dataFileName)
    {
        var path = Path.Combine(LOCAL_DATA_PATH, dataFileName);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Reads one localisation table: "key|text" lines, see <see cref="CsvField"/>.</summary>
    public static Dictionary<string, string> ReadSimpleCsvFile(string fileName)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = Runtime.Content.ReadText(Constants.DATA_PREFS_PATH + fileName.Replace(".csv", "", StringComparison.Ordinal)) ?? "";
        foreach (var line in text.Split('\n'))
        {
            var pieces = CsvField.Split(line).Where(p => !string.IsNullOrEmpty(p) && p != "\r").ToList();
            if (pieces.Count == 2)
            {
                var key = pieces[0].Replace("\"", "", StringComparison.Ordinal);
                if (!result.TryAdd(key, pieces[1].Replace("\"", "", StringComparison.Ordinal)))
                    Log.Warning($"{fileName}: the key {key} appears twice; the first text is kept");
            }
            else if (pieces.Count == 1)
            {
                var word = pieces[0].Replace("\"", "", StringComparison.Ordinal);
                result.TryAdd(word, word);
            }
        }
        return result;
    }

    private static T? Parse<T>(string text)
    {
        var wrapper = JsonRecords.Deserialize<DataWrapper<T>>(text);
        return wrapper is null ? default : wrapper.data;
    }

    private static bool TryReadSave<T>(string path, out T? value)
    {
        try
        {
            value = Parse<T>(File.ReadAllText(path));
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"The save file {Path.GetFileName(path)} cannot be read", ex);
        }

        var backup = path + ".bak";
        value = default;
        var recovered = false;
        if (File.Exists(backup))
        {
            try
            {
                value = Parse<T>(File.ReadAllText(backup));
                recovered = true;
                Log.Warning($"Read {Path.GetFileName(backup)} instead");
            }
            catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
            {
                Log.Error($"The backup {Path.GetFileName(backup)} cannot be read either", ex);
            }
        }
        // Keep the bad file for a look later, out of the way of the next save (which would
        // otherwise copy it over the good backup).
        try
        {
            File.Move(path, path + ".corrupt", overwrite: true);
        }
        catch (IOException ex)
        {
            Log.Error($"Could not set {Path.GetFileName(path)} aside", ex);
        }
        return recovered;
    }
}
