using OddRoom.Engine.Storage;

namespace OddRoom.Engine.Tests.Storage;

[Collection(AtomicFileCollection.Name)]
public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("oddroom-atomic-").FullName;

    public void Dispose()
    {
        AtomicFile.Observer = null;
        Directory.Delete(_dir, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    [Fact]
    public void The_second_save_keeps_the_first_as_a_backup()
    {
        var path = PathOf("save.json");
        AtomicFile.WriteAllText(path, "one");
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
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "half"));
        Assert.Equal("good", File.ReadAllText(path));

        AtomicFile.Observer = null;
        AtomicFile.WriteAllText(path, "next");
        Assert.Equal("next", File.ReadAllText(path));
    }

    [Fact]
    public void A_backup_left_without_its_file_is_dropped_by_the_next_write()
    {
        var path = PathOf("save.json");
        File.WriteAllText(path + ".bak", "from a deleted game");
        AtomicFile.WriteAllText(path, "new game");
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
        AtomicFile.Delete(path);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_write_into_a_missing_folder_fails_and_leaves_nothing_behind()
    {
        var path = Path.Combine(_dir, "missing", "save.json");
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "x"));
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")));
    }
}

/// <summary>The crash seam is static; its tests must not run beside other writers.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AtomicFileCollection
{
    public const string Name = "atomic file seam";
}
