using System.Text.Json;

namespace OddRoom.Engine.Storage;

/// <summary>
/// A persistent map from string keys to integers (the key-value preferences store), kept as
/// "preferences.json" in the data folder and written at once on every change.
/// An absent key reads as 0. A file that cannot be read is set aside and the store starts empty.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _values;
    private readonly Logging.Logger _log;

    public PrefsStore(string dataFolder, Logging.Logger log)
    {
        _log = log;
        FilePath = Path.Combine(dataFolder, FileName);
        _values = Load();
    }

    public string FilePath { get; }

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

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(_values));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not write {FilePath}; the previous file is kept", ex);
        }
    }

    private Dictionary<string, int> Load()
    {
        if (!File.Exists(FilePath)) return new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath));
            if (values is not null) return new Dictionary<string, int>(values, StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            _log.Error($"{FilePath} cannot be read; it is kept as {FileName}.corrupt and the store starts empty", ex);
        }
        try
        {
            File.Move(FilePath, FilePath + ".corrupt", overwrite: true);
        }
        catch (IOException)
        {
        }
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }
}
