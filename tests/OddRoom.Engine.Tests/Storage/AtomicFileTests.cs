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
