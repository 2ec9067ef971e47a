/*
 * Runs SaveFiles with its writer thread on and freezes that thread at a known point, so that the
 * state between handing over a write and its reaching the disk can be checked without races. Write
 * takes new content, Flush hands it to the writer, and WaitForWrites returns when the writer is
 * done. Two events form the gate: the writer sets _inside from the AtomicFile observer, then waits
 * for _release. Read asks SaveFiles, while OnDisk looks past it at the file itself.
 */
using System.Text.Json;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Storage;

namespace OddRoom.Engine.Tests.Storage;

/// <summary>Save files handed to the writer thread: read back meanwhile, written in order, the latest content last.</summary>
[Collection(AtomicFileCollection.Name)]
public sealed class BackgroundSaveTests : IDisposable
{
    private const string Name = "counter.json";

    private readonly string _dir = Directory.CreateTempSubdirectory("oddroom-background-").FullName;
    private readonly MemoryLogSink _log = new();
    private readonly List<string> _written = new();
    private readonly SaveFiles _files;

    // Holds the writer inside its first write until the test lets it go.
    private readonly ManualResetEventSlim _release = new(true);
    /// <summary>
    /// Set by the writer when it has reached the gate.
    /// </summary>
    private readonly ManualResetEventSlim _inside = new(false);

    public BackgroundSaveTests()
    {
        var logger = new Logger();
        logger.AddSink(_log);
        _files = new SaveFiles(_dir, logger);
        _files.Written += _written.Add;
        _files.WriteInBackground();
        AtomicFile.Observer = (_, step) =>
        {
            // At this step the temporary file is complete and the target not yet replaced, so a
            // held write is still invisible on disk.
            if (step != AtomicStep.TempWritten) return;
            _inside.Set();
            _release.Wait();
        };
    }

    public void Dispose()
    {
        // The order matters: a writer still held at the gate could not finish, so it is let go
        // before the files are disposed, and the folder is deleted last.
        _release.Set();
        _files.Dispose();
        AtomicFile.Observer = null;
        Directory.Delete(_dir, recursive: true);
    }

    public sealed class Counter
    {
        public int n;
    }

    private static Counter Parse(string text) => JsonRecords.Deserialize<Counter>(text) ?? throw new JsonException("no record");

    private static string Text(int n) => JsonRecords.Serialize(new Counter { n = n });

    private int? Read() => _files.TryRead(Name, Parse, out var c) ? c.n : null;

    private int? OnDisk() => File.Exists(Path.Combine(_dir, Name)) ? Parse(File.ReadAllText(Path.Combine(_dir, Name))).n : null;

    /// <summary>Flushes with the writer held inside the write of the first file it takes.</summary>
    private void FlushAndHold()
    {
        // Both events are reset before the flush. A write that ran with the gate open has left
        // _inside set, and the wait below would then return before the new write had begun.
        _release.Reset();
        _inside.Reset();
        _files.Flush();
        Assert.True(_inside.Wait(TimeSpan.FromSeconds(10)), "the writer never started");
    }

    [Fact]
    public void A_handed_over_write_is_read_back_before_it_reaches_the_disk_and_told_once_it_has()
    {
        _files.Write(Name, Text(1));
        FlushAndHold();

        Assert.Null(OnDisk());
        Assert.Equal(1, Read());
        Assert.True(_files.Exists(Name));
        Assert.True(_files.HasPending);

        _release.Set();
        _files.WaitForWrites();
        Assert.Equal(1, OnDisk());
        Assert.Equal([Name], _written);
        Assert.False(_files.HasPending);
    }

    [Fact]
    public void Writes_queued_behind_a_slow_one_reach_the_disk_once_with_the_latest_content()
    {
        // Another file keeps the writer busy, so the five versions of the counter pile up behind
        // it and only the last is written.
        _files.Write("other.json", Text(0));
        FlushAndHold();
        for (var n = 1; n <= 5; n++)
        {
            _files.Write(Name, Text(n));
            _files.Flush();
            Assert.Equal(n, Read());
        }

        _release.Set();
        _files.WaitForWrites();
        Assert.Equal(5, OnDisk());
        Assert.Equal(1, _written.Count(w => w == Name));
    }

    [Fact]
    public void A_delete_after_a_handed_over_write_wins_however_slow_the_write()
    {
        // The first version is written out in full, so that a file exists on disk for the delete
        // to remove and for the held second write to back up.
        _files.Write(Name, Text(1));
        _files.Flush();
        _files.WaitForWrites();
        _files.Write(Name, Text(2));
        FlushAndHold();

        _files.Delete(Name);
        Assert.Null(Read());
        Assert.False(_files.Exists(Name));

        _release.Set();
        _files.WaitForWrites();
        Assert.False(File.Exists(Path.Combine(_dir, Name)));
        Assert.False(File.Exists(Path.Combine(_dir, Name + ".bak")));
        Assert.Null(Read());
    }

    [Fact]
    public void A_failed_background_write_is_logged_once_kept_readable_and_tried_again()
    {
        // A folder where the file should be: every write of it fails.
        Directory.CreateDirectory(Path.Combine(_dir, Name));
        _files.Write(Name, Text(7));
        _files.Flush();
        _files.WaitForWrites();
        // Nothing new was written in between, so this flush tries the failed content again. It
        // fails again, but the error must not be logged twice.
        _files.Flush();
        _files.WaitForWrites();

        Assert.Equal(1, _log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Equal(7, Read());

        Directory.Delete(Path.Combine(_dir, Name));
        // With the folder gone, a flush alone must bring the kept content to disk, without another
        // Write.
        _files.Flush();
        _files.WaitForWrites();
        _files.Flush();
        Assert.Equal(7, OnDisk());
        Assert.Contains(_log.Lines, l => l.Text.Contains("saved again", StringComparison.Ordinal));
    }
}
