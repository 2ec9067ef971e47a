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
    /// <summary>
    /// Splits a table line into its fields; the captured group comes back among the pieces. A
    /// quoted field is a run of doubled quotes and other characters: each character can start
    /// only one of the two, so a quote left open costs one pass, not a search through every way
    /// of cutting the rest of the line (which never ended on a long line).
    /// </summary>
    private static readonly Regex CsvField = new("(?:\\||\n|^)(\"(?:\"\"|[^\"])*\"|[^\"\\|\n]*|(?:\n|$))", RegexOptions.None);

    private static Runtime Runtime => Runtime.Current ?? throw new InvalidOperationException("no runtime is running");

    /// <summary>The persistent data folder.</summary>
    public static string LOCAL_DATA_PATH => Runtime.DataFolder;

    /// <summary>
    /// Writes the record in the save envelope, replacing the whole file at the end of the frame
    /// (see <see cref="SaveFiles"/>). The record is serialised then (or at a read of the file
    /// before it), as it is at that moment; a later save of the same file in the frame replaces
    /// this one. A record that cannot be written (a number that is not finite) is logged and the
    /// previous file stays.
    /// </summary>
    public static void SaveDataJson<T>(string dataFileName, T data) =>
        Runtime.Saves.Write(dataFileName, () => JsonRecords.Serialize(new DataWrapper<T>(data)));

    /// <summary>
    /// Reads a record from its save file or, when the file is not to be used or is missing, from
    /// the packaged initial data ("GameData/" + the name without ".json"). With an init key, the
    /// save file counts only while the preferences store holds a non-zero value under the key, and
    /// reading the initial data stores 1 there. A save waiting to be written is what the read sees.
    /// A file counts as unreadable when it does not parse, holds no record (<c>{"data":null}</c>),
    /// has a null entry in a list, or when <paramref name="problemOf"/> names a problem with the
    /// record; it is logged, its ".bak" is tried and written back, and failing that it is kept as
    /// ".corrupt" and read as missing. Initial data that is unusable is logged and reads as none.
    /// </summary>
    /// <param name="problemOf">The owner's check of the content: a short reason when it cannot be used, else null.</param>
    public static T? LoadDataJson<T>(string dataFileName, string? dataInitPrefsKey = null, Func<T, string?>? problemOf = null)
    {
        var prefs = Runtime.Prefs;
        var useFile = dataInitPrefsKey is null || prefs.GetInt(dataInitPrefsKey) != 0;
        if (useFile && Runtime.Saves.TryRead(dataFileName, text => ParseUsable(text, problemOf), out var saved)) return saved;

        var resource = Constants.DATA_PREFS_PATH + dataFileName.Replace(".json", "", StringComparison.Ordinal);
        var initial = Runtime.Content.ReadText(resource);
        if (initial is null) return default;
        T data;
        try
        {
            data = ParseUsable(initial, problemOf);
        }
        catch (JsonException ex)
        {
            Log.Error($"The initial data {resource} cannot be used", ex);
            return default;
        }
        if (dataInitPrefsKey is not null) prefs.SetInt(dataInitPrefsKey, 1);
        return data;
    }

    /// <summary>Deletes a save file when it exists, with its backup; a save of it waiting in this frame is dropped.</summary>
    public static void DeletePrefs(string dataFileName) => Runtime.Saves.Delete(dataFileName);

    /// <summary>Reads one localisation table: "key|text" lines, see <see cref="CsvField"/>.</summary>
    public static Dictionary<string, string> ReadSimpleCsvFile(string fileName) =>
        ParseSimpleCsv(fileName, Runtime.Content.ReadText(Constants.DATA_PREFS_PATH + fileName.Replace(".csv", "", StringComparison.Ordinal)) ?? "");

    /// <summary>The lines of a localisation table's text, as <see cref="ReadSimpleCsvFile"/> reads them; the name is for messages.</summary>
    public static Dictionary<string, string> ParseSimpleCsv(string fileName, string text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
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

    /// <summary>The record of an envelope, or a <see cref="JsonException"/> saying why it cannot be used.</summary>
    private static T ParseUsable<T>(string text, Func<T, string?>? problemOf)
    {
        var wrapper = JsonRecords.Deserialize<DataWrapper<T>>(text);
        if (wrapper is null || wrapper.data is not { } data) throw new JsonException("the file holds no record");
        if (problemOf?.Invoke(data) is { } problem) throw new JsonException(problem);
        return data;
    }
}
