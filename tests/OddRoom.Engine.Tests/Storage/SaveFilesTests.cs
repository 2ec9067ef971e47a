/*
 * Runs SaveFiles against a real temporary folder and checks what is left on disk, in the log and
 * in the list of written names. Tests queue text with Write, push it out with Flush, and imitate a
 * restart by calling Open again over the same folder, so the new instance knows only what the disk
 * holds. Recovery tests plant damaged files directly and read them through TryRead, where a
 * throwing parse callback marks content as unusable. AtomicFile.Observer is static, so a hook set
 * by one test has to be cleared before another runs.
 */
using System.Text;
using System.Text.Json;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Storage;

namespace OddRoom.Engine.Tests.Storage;

/// <summary>
/// xUnit runs the classes of one collection one after another. The static AtomicFile.Observer needs
/// that, or a hook set here would also fire for writes of a class running in parallel.
/// </summary>
[Collection(AtomicFileCollection.Name)]
public sealed class SaveFilesTests : IDisposable
{
    private const string Name = "counter.json";

    private readonly string _dir = Directory.CreateTempSubdirectory("oddroom-saves-").FullName;
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Names from the Written event of each instance made by Open, in order. A repeated name means
    /// the file was really written again.
    /// </summary>
    private readonly List<string> _written = new();

    /// <summary>
    /// xUnit builds a new instance per test, and field initialisers run before this body, so the
    /// folder and the log already exist when Open uses them.
    /// </summary>
    public SaveFilesTests() => Files = Open();

    public void Dispose()
    {
        // The full-disk test leaves its throwing hook set, so it is cleared here before it can
        // reach the next test.
        AtomicFile.Observer = null;
        Directory.Delete(_dir, recursive: true);
    }

    private SaveFiles Files { get; set; }

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>A fresh start over the same folder, as the next run of the game.</summary>
    private SaveFiles Open()
    {
        var logger = new Logger();
        logger.AddSink(_log);
        var files = new SaveFiles(_dir, logger);
        files.Written += _written.Add;
        return files;
    }

    public sealed class Counter
    {
        public int n;
        /// <summary>
        /// Gives the recovery cases a float to overflow: 1e999 is far outside its range.
        /// </summary>
        public float scale = 1;
    }

    /// <summary>
    /// The JSON text null deserialises to no object without an error. Throwing here turns it into a
    /// parse failure, which sends the "null record" case to the backup.
    /// </summary>
    private static Counter Parse(string text) => JsonRecords.Deserialize<Counter>(text) ?? throw new JsonException("no record");

    private static string Text(int n) => JsonRecords.Serialize(new Counter { n = n });

    /// <summary>
    /// Null means TryRead returned false, which keeps "nothing readable" apart from a stored 0.
    /// </summary>
    private int? Read(SaveFiles files) => files.TryRead(Name, Parse, out var c) ? c.n : null;

    private int Errors => _log.Lines.Count(l => l.Level == LogLevel.Error);

    [Fact]
    public void Writes_wait_for_the_flush_are_read_back_meanwhile_and_the_last_of_a_frame_wins()
    {
        Files.Write(Name, Text(1));
        Files.Write(Name, Text(2));
        Assert.False(File.Exists(PathOf(Name)));
        // No file exists yet, so this 2 can only come from the waiting text.
        Assert.Equal(2, Read(Files));

        Files.Flush();

        // Two writes give one name, because the text for 1 was replaced before it reached the
        // disk.
        Assert.Equal([Name], _written);
        Assert.Equal(Text(2), File.ReadAllText(PathOf(Name)));
        Assert.False(Files.HasPending);
        Assert.Equal(2, Read(Open()));
    }

    [Fact]
    public void Content_equal_to_the_file_is_not_written_again()
    {
        Files.Write(Name, Text(1));
        Files.Flush();
        for (var frame = 0; frame < 5; frame++)
        {
            Files.Write(Name, Text(1));
            Files.Flush();
        }
        // A change and its undo within one frame write nothing either.
        Files.Write(Name, Text(9));
        // Replaces the waiting 9 with text equal to the file, so the flush finds no difference to
        // write.
        Files.Write(Name, Text(1));
        Files.Flush();

        Assert.Equal([Name], _written);
        // A backup appears when an existing file is replaced. The first write had nothing to
        // replace, so a .bak here would reveal a second one.
        Assert.False(File.Exists(PathOf(Name + ".bak")));
    }

    [Fact]
    public void A_file_changed_by_someone_else_is_written_even_when_our_text_is_what_we_wrote_before()
    {
        Files.Write(Name, Text(1));
        Files.Flush();
        // Changes the file behind the back of the open instance. Comparing only with the text it
        // last wrote would skip the next write and leave 5 on disk.
        File.WriteAllText(PathOf(Name), Text(5));

        Files.Write(Name, Text(1));
        Files.Flush();

        Assert.Equal(Text(1), File.ReadAllText(PathOf(Name)));
    }

    [Fact]
    public void Deleting_drops_a_waiting_write_and_removes_the_file_with_its_backup()
    {
        Files.Write(Name, Text(1));
        Files.Flush();
        // The backup asserted below needs this second, different write, as the first one has no
        // older file to keep.
        Files.Write(Name, Text(2));
        Files.Flush();
        Assert.True(File.Exists(PathOf(Name + ".bak")));
        // Left waiting on purpose: if Delete did not drop it, the following Flush would create the
        // file again.
        Files.Write(Name, Text(3));

        Files.Delete(Name);
        Files.Flush();

        Assert.False(File.Exists(PathOf(Name)));
        Assert.False(File.Exists(PathOf(Name + ".bak")));
        Assert.False(Files.Exists(Name));
        Assert.Null(Read(Files));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_is_logged_once_and_goes_through_when_it_can()
    {
        Files.Write(Name, Text(1));
        Files.Flush();
        // A folder where the temporary file must go fails every write, whoever runs the test.
        Directory.CreateDirectory(PathOf(Name + ".tmp"));

        Files.Write(Name, Text(2));
        // Each flush tries the waiting write again and fails, yet a single error is expected, so a
        // lasting fault does not fill the log frame by frame.
        for (var frame = 0; frame < 3; frame++) Files.Flush();

        Assert.Equal(Text(1), File.ReadAllText(PathOf(Name)));
        Assert.Equal(1, Errors);
        Assert.True(_log.Contains("Could not save counter.json"));
        // The game still sees its newest state while the disk refuses it.
        Assert.Equal(2, Read(Files));

        Directory.Delete(PathOf(Name + ".tmp"));
        // Nothing is queued anew here; the text for 2 has stayed waiting since it failed, and this
        // flush alone delivers it.
        Files.Flush();

        Assert.Equal(Text(2), File.ReadAllText(PathOf(Name)));
        Assert.False(Files.HasPending);
        Assert.True(_log.Contains("counter.json is saved again"));
    }

    [Fact]
    public void A_full_disk_is_logged_and_the_previous_file_stays()
    {
        Files.Write(Name, Text(1));
        Files.Flush();
        // Throwing at TempWritten fails the write once the temporary file exists but before the
        // real one is replaced. The test can then check both the old content and the removal of
        // the .tmp.
        AtomicFile.Observer = (_, step) =>
        {
            if (step == AtomicStep.TempWritten) throw new IOException("No space left on device");
        };

        Files.Write(Name, Text(2));
        Files.Flush();

        Assert.Equal(Text(1), File.ReadAllText(PathOf(Name)));
        Assert.False(File.Exists(PathOf(Name + ".tmp")));
        Assert.True(_log.Contains("No space left on device"));
    }

    [Fact]
    public void An_unfinished_write_left_by_a_stop_is_removed_at_the_next_start()
    {
        File.WriteAllText(PathOf(Name), Text(4));
        File.WriteAllText(PathOf(Name + ".tmp"), "{\"n\":");

        var files = Open();

        // Checked before anything is read or flushed, so opening the folder must itself remove the
        // leftover.
        Assert.False(File.Exists(PathOf(Name + ".tmp")));
        Assert.Equal(4, Read(files));
        Assert.Equal(0, Errors);
    }

    private static readonly byte[] NotUtf8 = [0xC3, 0x28, 0xFF, 0xFE, 0x7B];

    /// <summary>
    /// A null array means the file is not created, while an empty one creates a file of 0 bytes.
    /// The name lists hold only what is checked, so an empty last list asserts nothing about absent
    /// files. Text(1) is reserved for the undamaged file, because the test recognises a good file
    /// by those bytes.
    /// </summary>
    public static TheoryData<string, byte[]?, byte[]?, int?, string[], string[]> RecoveryCases => new()
    {
        // case, file, backup (null: none), value read, files present afterwards, files absent afterwards
        { "good file, broken backup", Bytes(Text(1)), Bytes("{\"n\":"), 1, [Name, Name + ".bak"], [Name + ".corrupt"] },
        { "garbage, good backup", Bytes("#!garbage"), Bytes(Text(7)), 7, [Name, Name + ".bak", Name + ".corrupt"], [Name + ".bak.corrupt"] },
        { "0 bytes, good backup", [], Bytes(Text(7)), 7, [Name, Name + ".bak", Name + ".corrupt"], [] },
        { "truncated, good backup", Bytes(Text(8)[..5]), Bytes(Text(7)), 7, [Name, Name + ".corrupt"], [] },
        { "not UTF-8, good backup", NotUtf8, Bytes(Text(7)), 7, [Name, Name + ".corrupt"], [] },
        { "wrong type, good backup", Bytes("{\"n\":\"seven\"}"), Bytes(Text(7)), 7, [Name, Name + ".corrupt"], [] },
        { "infinite number, good backup", Bytes("{\"n\":1,\"scale\":1e999}"), Bytes(Text(7)), 7, [Name, Name + ".corrupt"], [] },
        { "null record, good backup", Bytes("null"), Bytes(Text(7)), 7, [Name, Name + ".corrupt"], [] },
        { "garbage, broken backup", Bytes("#!garbage"), [], null, [Name + ".corrupt", Name + ".bak.corrupt"], [Name, Name + ".bak"] },
        { "garbage, no backup", Bytes("#!garbage"), null, null, [Name + ".corrupt"], [Name, Name + ".bak"] },
        // A backup alone is what a delete left half-way; it is never brought back.
        { "no file, good backup", null, Bytes(Text(7)), null, [Name + ".bak"], [Name, Name + ".corrupt"] },
    };

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(RecoveryCases))]
    public void A_damaged_file_is_read_from_its_backup_the_good_content_is_written_back_and_the_bad_kept(
        string _, byte[]? file, byte[]? backup, int? expected, string[] present, string[] absent)
    {
        // Files was opened before these are planted, so the recovery has to happen during the read
        // and not at the start.
        if (file is not null) File.WriteAllBytes(PathOf(Name), file);
        if (backup is not null) File.WriteAllBytes(PathOf(Name + ".bak"), backup);

        Assert.Equal(expected, Read(Files));

        Assert.All(present, f => Assert.True(File.Exists(PathOf(f)), f + " should be there"));
        Assert.All(absent, f => Assert.False(File.Exists(PathOf(f)), f + " should be gone"));
        // Selects the rows that recover from the backup. The good-file row is left out because its
        // list of present files has no .corrupt. Both files are compared byte for byte, so neither
        // the restored nor the damaged content may be altered on the way.
        if (expected is not null && file is not null && backup is not null && present.Contains(Name + ".corrupt"))
        {
            Assert.Equal(backup, File.ReadAllBytes(PathOf(Name)));
            Assert.Equal(file, File.ReadAllBytes(PathOf(Name + ".corrupt")));
        }
        var fileIsGood = file is not null && file.AsSpan().SequenceEqual(Bytes(Text(1)));
        // Each row with a file other than Text(1) must log an error; the row without a file need
        // not.
        if (file is not null && !fileIsGood) Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error);

        // The next start finds the same state, and nothing left to mend.
        _log.Clear();
        Assert.Equal(expected, Read(Open()));
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_stop_at_any_step_of_a_recovery_leaves_a_folder_that_recovers_the_same()
    {
        var steps = new List<int>();
        // The loop has no fixed end because the number of steps is not known here. With k observed
        // steps, runs 0 to k-1 each take a snapshot, and run k takes none and breaks out.
        for (var stopAt = 0; ; stopAt++)
        {
            // A recovery changes its folder, so each run starts from a new one with the same
            // damage.
            var folder = Path.Combine(_dir, "run" + stopAt);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, Name), "#!garbage");
            File.WriteAllText(Path.Combine(folder, Name + ".bak"), Text(7));
            var snapshot = Path.Combine(_dir, "snapshot" + stopAt);
            var seen = 0;
            AtomicFile.Observer = (_, _) =>
            {
                // The old value of seen is compared, so stopAt 0 copies at the first step. The
                // copy holds what a stop at that moment would leave, while the observed recovery
                // carries on to its end.
                if (seen++ == stopAt) CopyFolder(folder, snapshot);
            };
            Assert.True(new SaveFiles(folder, new Logger()).TryRead(Name, Parse, out var first));
            // Cleared before the snapshot is opened, so that its own recovery is not observed.
            AtomicFile.Observer = null;
            Assert.Equal(7, first.n);
            if (!Directory.Exists(snapshot)) break;
            steps.Add(stopAt);

            var files = new SaveFiles(snapshot, new Logger());
            Assert.True(files.TryRead(Name, Parse, out var again));
            Assert.Equal(7, again.n);
            // The value alone could come from the backup; this also demands that the main file was
            // mended.
            Assert.Equal(Text(7), File.ReadAllText(Path.Combine(snapshot, Name)));
        }
        // The recovery writes (the damaged copy, then the file), so there were stops to try.
        Assert.True(steps.Count >= 2, $"{steps.Count} steps");
    }

    /// <summary>
    /// Copies only the files directly in the folder. File.Copy without overwrite throws when the
    /// target exists, so each snapshot needs its own folder.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    [Fact]
    public void The_preferences_store_has_the_same_protection()
    {
        var store = new PrefsStore(Files);
        store.SetInt("gameitemsdata-prefs.json", 1);
        store.SetInt("volume", 3);
        Files.Flush();
        // The second flush makes the backup: it keeps volume 3 while the file moves on to 4.
        store.SetInt("volume", 4);
        Files.Flush();
        Assert.True(File.Exists(PathOf(PrefsStore.FileName + ".bak")));
        // Cuts the JSON off before a value, so the next store has to use the backup.
        File.WriteAllText(PathOf(PrefsStore.FileName), "{\"gameitemsdata-prefs.json\":");

        var again = new PrefsStore(Open());

        // The backup is one change behind, never empty: the init key survives.
        Assert.Equal(1, again.GetInt("gameitemsdata-prefs.json"));
        Assert.Equal(3, again.GetInt("volume"));
        Assert.True(File.Exists(PathOf(PrefsStore.FileName + ".corrupt")));
        Assert.Equal(3, new PrefsStore(Open()).GetInt("volume"));
    }

    /// <summary>
    /// All five texts are well-formed JSON, so a syntax check would accept them. They fail on
    /// meaning: no record, a null value, a number out of range, text in place of a number, and an
    /// array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{\"k\":null}")]
    [InlineData("{\"k\":1e999}")]
    [InlineData("{\"k\":\"1\"}")]
    [InlineData("[1,2]")]
    public void Unusable_preferences_content_falls_back_to_the_backup(string content)
    {
        File.WriteAllText(PathOf(PrefsStore.FileName + ".bak"), "{\"k\":5}");
        File.WriteAllText(PathOf(PrefsStore.FileName), content);

        Assert.Equal(5, new PrefsStore(Files).GetInt("k"));
        // No Flush is called before this, so reading the preferences is enough to put the good
        // content back.
        Assert.Equal("{\"k\":5}", File.ReadAllText(PathOf(PrefsStore.FileName)));
    }
}
