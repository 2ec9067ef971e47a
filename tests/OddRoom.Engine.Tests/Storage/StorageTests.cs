/*
 * Covers preferences kept through SaveFiles, the lookup of text resources in ContentFolder and the
 * choice of folder by DataFolder. Each test works in its own temporary folder. A preference
 * reaches the disk when the SaveFiles behind the store is flushed, and a new store over a new
 * SaveFiles plays the next run.
 */
using OddRoom.Engine.Logging;
using OddRoom.Engine.Storage;

namespace OddRoom.Engine.Tests.Storage;

/// <summary>
/// Shares the collection with SaveFilesTests so the two never run at once; the static observer set
/// there would otherwise see writes made here.
/// </summary>
[Collection(AtomicFileCollection.Name)]
public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("oddroom-storage-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_prefs_store_reads_absent_keys_as_zero_and_keeps_values_across_runs()
    {
        var log = new Logger();
        var files = new SaveFiles(_dir, log);
        var store = new PrefsStore(files);
        Assert.Equal(0, store.GetInt("gameitemsdata-prefs.json"));
        store.SetInt("gameitemsdata-prefs.json", 1);
        files.Flush();
        Assert.Equal(1, new PrefsStore(new SaveFiles(_dir, log)).GetInt("gameitemsdata-prefs.json"));
    }

    [Fact]
    public void A_corrupt_prefs_file_is_set_aside_and_the_store_starts_empty()
    {
        // There is no backup beside it, so nothing can be recovered and the store has to start
        // empty.
        File.WriteAllText(Path.Combine(_dir, PrefsStore.FileName), "{not json");
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var files = new SaveFiles(_dir, log);
        var store = new PrefsStore(files);
        Assert.Equal(0, store.GetInt("k"));
        Assert.True(File.Exists(Path.Combine(_dir, PrefsStore.FileName + ".corrupt")));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error);
        // Setting the bad file aside must leave the store usable, so a new value is saved and read
        // by a later run.
        store.SetInt("k", 2);
        files.Flush();
        Assert.Equal(2, new PrefsStore(new SaveFiles(_dir, log)).GetInt("k"));
    }

    [Theory]
    [InlineData("GameData/localization_en", "localization_en.csv")]
    [InlineData("GameData/gameitemsdata-prefs", "gameitemsdata-prefs")]
    [InlineData("GameData/scene-prefs", "scene-prefs.json")]
    public void A_text_resource_is_found_by_name_with_or_without_its_extension(string name, string file)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "GameData"));
        File.WriteAllText(Path.Combine(_dir, "GameData", file), "content of " + file);
        Assert.Equal("content of " + file, new ContentFolder(_dir).ReadText(name));
    }

    [Theory]
    [InlineData("GameData/nothing")]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    public void A_missing_or_outside_resource_reads_as_nothing(string name)
    {
        // Puts a real file where "../outside" points. Without it that row would pass merely
        // because nothing is there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_dir)!, "outside.txt"), "secret");
        Assert.Null(new ContentFolder(_dir).ReadText(name));
    }

    [Fact]
    public void The_data_folder_comes_from_the_command_line_first_then_the_environment()
    {
        var fromCli = Path.Combine(_dir, "cli");
        Assert.Equal(fromCli, DataFolder.Resolve(fromCli));
        // The folder did not exist before, so Resolve must have created it.
        Assert.True(Directory.Exists(fromCli));

        var fromEnv = Path.Combine(_dir, "env");
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when an assertion fails. A null old value removes it again.
        var old = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, fromEnv);
            Assert.Equal(fromEnv, DataFolder.Resolve(null));
            Assert.Equal(fromCli, DataFolder.Resolve(fromCli));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, old);
        }
    }
}
