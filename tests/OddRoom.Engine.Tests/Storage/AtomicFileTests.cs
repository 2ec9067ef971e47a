/*
 * Checks that AtomicFile replaces a file whole or not at all, and what becomes of its ".bak"
 * backup and ".tmp" temporary file. A write reports each step to the static AtomicFile.Observer,
 * and a test stops it at a chosen step by throwing from there. The tests then read the files left
 * in a temporary folder and usually write once more to show that the next save works. The observer
 * is shared by the whole process, so it has to be cleared after use.
 */
using OddRoom.Engine.Storage;

namespace OddRoom.Engine.Tests.Storage;

[Collection(AtomicFileCollection.Name)]
public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("oddroom-atomic-").FullName;

    public void Dispose()
    {
        // The observer outlives this instance; left set, it would run, and perhaps throw, in the
        // writes of later tests.
        AtomicFile.Observer = null;
        Directory.Delete(_dir, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    [Fact]
    public void The_second_save_keeps_the_first_as_a_backup()
    {
        var path = PathOf("save.json");
        AtomicFile.WriteAllText(path, "one");
        // The first save has nothing to replace, so it leaves no backup.
        Assert.False(File.Exists(path + ".bak"));
        AtomicFile.WriteAllText(path, "two");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_crash_between_writing_and_replacing_leaves_the_old_file_intact()
    {
        var path = PathOf("save.json");
        AtomicFile.WriteAllText(path, "good");
        AtomicFile.Observer = (_, step) => { if (step == AtomicStep.TempWritten) throw new IOException("power cut"); };
        // The exception thrown by the observer comes out of the write itself, so a caller learns
        // that the save failed.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "half"));
        Assert.Equal("good", File.ReadAllText(path));

        AtomicFile.Observer = null;
        AtomicFile.WriteAllText(path, "next");
        Assert.Equal("next", File.ReadAllText(path));
    }

    // At each point a write can stop: what the target and its backup hold then (after the old
    // "one" and "two", writing "three"), and what a stop by a failure leaves once it is cleaned up.
    public static TheoryData<string, string, string?> Stops => new()
    {
        { nameof(AtomicStep.Starting), "two", "one" },
        { nameof(AtomicStep.TempFilled), "two", "one" },
        { nameof(AtomicStep.TempWritten), "two", "one" },
        { nameof(AtomicStep.BackupRemoved), "two", null },
        { nameof(AtomicStep.Replaced), "three", "two" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_write_stopped_at_any_point_leaves_whole_files_and_the_next_write_works(string point, string target, string? backup)
    {
        // The cases carry the step by name. At BackupRemoved the old backup is gone and the target
        // not yet replaced, so "two" is the only whole copy; at Replaced the write still throws,
        // although "three" is already in place.
        var at = Enum.Parse<AtomicStep>(point);
        var path = PathOf("save.json");
        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two");
        var seen = new List<AtomicStep>();
        AtomicFile.Observer = (full, step) =>
        {
            Assert.Equal(path, full);
            seen.Add(step);
            // Written but not flushed, the temporary file may hold only a start of the content (the
            // rest waits in the stream's buffer, which a killed process loses); flushed, all of it.
            if (step == AtomicStep.TempFilled) Assert.StartsWith(File.ReadAllText(path + ".tmp"), "three", StringComparison.Ordinal);
            if (step is AtomicStep.TempWritten or AtomicStep.BackupRemoved) Assert.Equal("three", File.ReadAllText(path + ".tmp"));
            // Throws last, so the step it stops at is still recorded in seen and its temporary
            // file checked.
            if (step == at) throw new IOException("stopped");
        };

        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "three"));

        // Relies on the enum's values rising in the order of the steps. Stopping at TempWritten,
        // for example, expects Starting, TempFilled, TempWritten. Deleted is left out as it is no
        // step of a write.
        Assert.Equal(Enum.GetValues<AtomicStep>().TakeWhile(s => s <= at).Where(s => s != AtomicStep.Deleted), seen);
        Assert.Equal(target, File.ReadAllText(path));
        Assert.Equal(backup, File.Exists(path + ".bak") ? File.ReadAllText(path + ".bak") : null);
        Assert.False(File.Exists(path + ".tmp"));
        AtomicFile.Observer = null;
        AtomicFile.WriteAllText(path, "four");
        Assert.Equal("four", File.ReadAllText(path));
        // The next write backs up whatever the stopped one left as the target: "three" after a
        // stop at Replaced, otherwise "two".
        Assert.Equal(target, File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void A_write_without_a_backup_passes_no_backup_point()
    {
        var path = PathOf("save.json");
        AtomicFile.WriteAllText(path, "one");
        var seen = new List<AtomicStep>();
        // Set only after the first write, so seen holds the steps of the second alone, which
        // replaces an existing file.
        AtomicFile.Observer = (_, step) => seen.Add(step);
        AtomicFile.WriteAllBytes(path, "two"u8.ToArray(), keepBackup: false);
        Assert.Equal([AtomicStep.Starting, AtomicStep.TempFilled, AtomicStep.TempWritten, AtomicStep.Replaced], seen);
    }

    [Fact]
    public void A_backup_left_without_its_file_is_dropped_by_the_next_write()
    {
        var path = PathOf("save.json");
        File.WriteAllText(path + ".bak", "from a deleted game");
        AtomicFile.WriteAllText(path, "new game");
        // Kept, the old backup would look like an earlier version of the new file, though it
        // belongs to another game.
        Assert.False(File.Exists(path + ".bak"));
        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("new game", File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void A_write_without_a_backup_leaves_the_backup_as_it_was()
    {
        var path = PathOf("save.json");
        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two");
        AtomicFile.WriteAllBytes(path, "three"u8.ToArray(), keepBackup: false);
        Assert.Equal("three", File.ReadAllText(path));
        // The backup skips a version: it still holds "one", not the "two" that was just replaced.
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void Deleting_removes_the_file_its_backup_and_an_unfinished_write()
    {
        var path = PathOf("save.json");
        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two");
        File.WriteAllText(path + ".tmp", "half");
        AtomicFile.Delete(path);
        // The second call finds nothing to delete and must not throw.
        AtomicFile.Delete(path);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_write_into_a_missing_folder_fails_and_leaves_nothing_behind()
    {
        var path = Path.Combine(_dir, "missing", "save.json");
        // ThrowsAny also accepts exceptions derived from IOException, such as
        // DirectoryNotFoundException, where Throws would demand the exact type.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "x"));
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")));
    }
}

/// <summary>The crash seam is static; its tests must not run beside other writers.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AtomicFileCollection
{
    /// <summary>
    /// Shared by AtomicFileTests and BackgroundSaveTests: test classes in one xUnit collection do
    /// not run at the same time, so neither sees the other's observer.
    /// </summary>
    public const string Name = "atomic file seam";
}
