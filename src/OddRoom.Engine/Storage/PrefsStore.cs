using System.Text.Json;

namespace OddRoom.Engine.Storage;

/// <summary>
/// A persistent map from string keys to integers (the key-value preferences store), kept as
/// "preferences.json" in the data folder. It is a save file like the others (<see cref="SaveFiles"/>):
/// a change is written at the end of the frame, atomically, with a ".bak"; a damaged file is read
/// from its ".bak" and written back. An absent key reads as 0; with nothing usable on disk the
/// store starts empty.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _values;
    private readonly SaveFiles _files;

    public PrefsStore(SaveFiles files)
    {
        _files = files;
        _values = _files.TryRead(FileName, Parse, out var values) ? values : new Dictionary<string, int>(StringComparer.Ordinal);
    }

    public string FilePath => _files.PathOf(FileName);

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Save() => _files.Write(FileName, JsonSerializer.Serialize(_values));

    private static Dictionary<string, int> Parse(string text)
    {
        var values = JsonSerializer.Deserialize<Dictionary<string, int>>(text) ?? throw new JsonException("the file holds no values");
        return new Dictionary<string, int>(values, StringComparer.Ordinal);
    }
}
