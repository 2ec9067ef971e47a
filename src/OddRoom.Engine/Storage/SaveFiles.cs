using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using OddRoom.Engine.Logging;

namespace OddRoom.Engine.Storage;

/// <summary>
/// The save files of the data folder, each written at most once per frame. A write waits in
/// memory until <see cref="Flush"/> (the end of the frame, the start and the end of a scene load,
/// quitting); a read sees the waiting content; a content equal to the file on disk is not written
/// again, so a scene at rest writes nothing. A write may hand over a producer of the content,
/// which runs once, at the flush or at the first read before it, so a file changed many times in
/// a frame is serialised once. Every write replaces the whole file atomically and keeps the
/// previous content as "name.bak".
/// A read of a damaged or unusable file falls back to its ".bak": the good content is written back
/// as the file (so the recovery lasts) and the bad file is kept as "name.corrupt". With no usable
/// backup the file reads as missing, and a broken backup is kept as "name.bak.corrupt".
/// After <see cref="WriteInBackground"/> (the desktop host's choice) a flush only hands the files
/// to a writer thread, since the disk's sync, link and rename cost about a millisecond a file
/// here, too much for a frame; reads go on seeing what was handed over until it is on disk, and
/// <see cref="WaitForWrites"/> waits for the writer (on quit). Tests write on the main thread.
/// </summary>
public sealed class SaveFiles : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly OrderedDictionary<string, PendingWrite> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private readonly Logger _log;

    // Handed to the writer and not yet known to be done, by file name (main thread only).
    private readonly Dictionary<string, DiskJob> _handedOver = new(StringComparer.Ordinal);

    // Shared with the writer thread, under _lock.
    private readonly object _lock = new();
    private readonly List<DiskJob> _queue = [];
    private readonly Queue<DiskJob> _done = new();
    private DiskJob? _running;
    private Thread? _writer;
    private bool _stopping;

    public SaveFiles(string folder, Logger log)
    {
        Folder = Path.GetFullPath(folder);
        _log = log;
        RemoveUnfinishedWrites();
    }

    /// <summary>The data folder.</summary>
    public string Folder { get; }

    /// <summary>True while some write waits for the next flush, or for the writer thread.</summary>
    public bool HasPending => _pending.Count > 0 || _handedOver.Count > 0;

    /// <summary>Raised after a file's new content reached the disk, with the file's name.</summary>
    public event Action<string>? Written;

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>True when the file exists or a write of it waits.</summary>
    public bool Exists(string name)
    {
        if (_pending.ContainsKey(name)) return true;
        if (_handedOver.TryGetValue(name, out var job)) return job.Bytes is not null;
        return File.Exists(PathOf(name));
    }

    /// <summary>From now on a flush hands the files to a writer thread of their own instead of writing them itself.</summary>
    public void WriteInBackground()
    {
        if (_writer is not null) return;
        _writer = new Thread(RunWriter) { IsBackground = true, Name = "Save writer" };
        _writer.Start();
    }

    /// <summary>Blocks until the writer thread has written everything handed to it, then takes its results.</summary>
    public void WaitForWrites()
    {
        lock (_lock)
        {
            while (_queue.Count > 0 || _running is not null) Monitor.Wait(_lock);
        }
        TakeFinishedJobs();
    }

    /// <summary>Writes what waits, waits for the writer and stops it.</summary>
    public void Dispose()
    {
        Flush();
        WaitForWrites();
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        _writer?.Join();
        _writer = null;
    }

    /// <summary>Queues the whole new content of a file; a later write in the same frame replaces it.</summary>
    public void Write(string name, string text) => _pending[name] = new PendingWrite(null, text);

    /// <summary>
    /// Queues a file's new content as a producer, run once at the flush or at an earlier read. A
    /// producer that throws (a record that cannot be serialised) is a failed write: it is logged
    /// and the previous file stays.
    /// </summary>
    public void Write(string name, Func<string> content) => _pending[name] = new PendingWrite(content, null);

    /// <summary>Drops a waiting write of the file and deletes it at once, with its backup. A failure is logged.</summary>
    public void Delete(string name)
    {
        _pending.Remove(name);
        _failing.Remove(name);
        if (_writer is not null)
        {
            // After any write of the file handed over before it, so an old write cannot bring it back.
            HandOver(new DiskJob(name, null));
            return;
        }
        try
        {
            AtomicFile.Delete(PathOf(name));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not delete {name}", ex);
        }
    }

    /// <summary>
    /// Reads a file through <paramref name="parse"/>, which throws <see cref="JsonException"/> (or
    /// <see cref="InvalidDataException"/>) for content that cannot be used. Gives the waiting text
    /// when a write waits, else the file, else its backup (see the class summary). False when the
    /// file is missing or nothing usable is left.
    /// </summary>
    public bool TryRead<T>(string name, Func<string, T> parse, [MaybeNullWhen(false)] out T value)
    {
        if (_pending.TryGetValue(name, out var waitingWrite) && Produce(name, waitingWrite) is { } waiting)
        {
            if (TryParse(waiting, parse, out value, out var problem)) return true;
            // Our own content should always read back; say so, and read what the disk has.
            _log.Error($"The unsaved content of {name} cannot be read back", problem);
        }
        if (_handedOver.TryGetValue(name, out var handed))
        {
            if (handed.Bytes is null)
            {
                value = default;
                return false;
            }
            if (TryParse(Utf8.GetString(handed.Bytes), parse, out value, out var problem)) return true;
            _log.Error($"The unsaved content of {name} cannot be read back", problem);
            return false;
        }

        var path = PathOf(name);
        if (!File.Exists(path))
        {
            value = default;
            return false;
        }
        byte[]? damaged = null;
        try
        {
            damaged = File.ReadAllBytes(path);
            if (TryParse(Utf8.GetString(damaged), parse, out value, out var problem)) return true;
            _log.Error($"The save file {name} cannot be used", problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _log.Error($"The save file {name} cannot be read", ex);
        }

        var backup = path + ".bak";
        if (File.Exists(backup))
        {
            string? good = null;
            try
            {
                good = Utf8.GetString(File.ReadAllBytes(backup));
                if (TryParse(good, parse, out value, out var problem))
                {
                    Restore(name, path, damaged, good);
                    return true;
                }
                _log.Error($"The backup {name}.bak cannot be used either", problem);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                _log.Error($"The backup {name}.bak cannot be read either", ex);
            }
            // Out of the way, so the next save does not find it beside a good file.
            SetAside(backup, backup + ".corrupt");
        }
        // Kept for a look later; the next save starts the file afresh.
        SetAside(path, path + ".corrupt");
        value = default;
        return false;
    }

    /// <summary>Writes every waiting file, each once; a failure is logged, the old file stays and the write waits for the next flush.</summary>
    public void Flush()
    {
        if (_writer is not null) TakeFinishedJobs();
        if (_pending.Count == 0) return;
        foreach (var (name, write) in _pending.ToArray())
        {
            if (Produce(name, write) is not { } text) continue;
            if (_writer is not null)
            {
                _pending.Remove(name);
                HandOver(new DiskJob(name, Utf8.GetBytes(text)));
                continue;
            }
            if (!WriteNow(name, text)) continue;
            // A Written handler may have queued newer content; that one waits.
            if (_pending.TryGetValue(name, out var now) && ReferenceEquals(now, write)) _pending.Remove(name);
        }
    }

    /// <summary>A waiting write's content, produced now if it has not been; none (and the write dropped) when its producer fails.</summary>
    private string? Produce(string name, PendingWrite write)
    {
        if (write.Text is not null) return write.Text;
        try
        {
            return write.Text = write.Content!();
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException)
        {
            _log.Error($"Could not save {name}; the previous file is kept", ex);
            if (_pending.TryGetValue(name, out var now) && ReferenceEquals(now, write)) _pending.Remove(name);
            return null;
        }
    }

    private sealed class PendingWrite(Func<string>? content, string? text)
    {
        public Func<string>? Content { get; } = content;

        public string? Text { get; set; } = text;
    }

    private bool WriteNow(string name, string text)
    {
        var failure = WriteToDisk(PathOf(name), Utf8.GetBytes(text), out var wrote);
        return Report(name, failure, wrote);
    }

    /// <summary>Logs a write's outcome (a failure once until it works again) and tells <see cref="Written"/> of new content; true when it worked.</summary>
    private bool Report(string name, Exception? failure, bool wrote)
    {
        if (failure is not null)
        {
            // Said once until it works again: a full disk would otherwise fill the log every frame.
            if (_failing.Add(name)) _log.Error($"Could not save {name}; the previous file is kept", failure);
            return false;
        }
        if (_failing.Remove(name)) _log.Info($"{name} is saved again");
        if (wrote) Written?.Invoke(name);
        return true;
    }

    /// <summary>The write itself, on whichever thread writes: the failure, or none; <paramref name="wrote"/> is false when the disk held the content already.</summary>
    private static Exception? WriteToDisk(string path, byte[] bytes, out bool wrote)
    {
        wrote = false;
        try
        {
            if (IsOnDisk(path, bytes)) return null;
            AtomicFile.WriteAllBytes(path, bytes);
            wrote = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex;
        }
    }

    /// <summary>A write (bytes) or a delete (none) of one file, for the writer thread.</summary>
    private sealed class DiskJob(string name, byte[]? bytes)
    {
        public string Name { get; } = name;

        public byte[]? Bytes { get; set; } = bytes;

        public Exception? Failure { get; set; }

        public bool Wrote { get; set; }
    }

    private void HandOver(DiskJob job)
    {
        lock (_lock)
        {
            // A write still waiting in the queue behind no delete of its file just takes the new
            // content: a slow disk then writes the latest state once, not every state in turn.
            var last = _queue.FindLastIndex(j => j.Name == job.Name);
            if (job.Bytes is not null && last >= 0 && _queue[last].Bytes is not null)
            {
                _queue[last].Bytes = job.Bytes;
                job = _queue[last];
            }
            else
            {
                _queue.Add(job);
                Monitor.PulseAll(_lock);
            }
        }
        _handedOver[job.Name] = job;
    }

    /// <summary>Main thread: the writer's finished jobs are logged, told, and no longer read in place of the disk.</summary>
    private void TakeFinishedJobs()
    {
        while (true)
        {
            DiskJob job;
            lock (_lock)
            {
                if (_done.Count == 0) return;
                job = _done.Dequeue();
            }
            if (_handedOver.TryGetValue(job.Name, out var latest) && ReferenceEquals(latest, job)) _handedOver.Remove(job.Name);
            if (job.Bytes is null)
            {
                if (job.Failure is not null) _log.Error($"Could not delete {job.Name}", job.Failure);
                continue;
            }
            // A failed write waits for the next flush, unless newer content has come meanwhile.
            if (!Report(job.Name, job.Failure, job.Wrote) && !_pending.ContainsKey(job.Name) && !_handedOver.ContainsKey(job.Name))
                _pending[job.Name] = new PendingWrite(null, Utf8.GetString(job.Bytes));
        }
    }

    private void RunWriter()
    {
        while (true)
        {
            DiskJob job;
            lock (_lock)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_lock);
                if (_queue.Count == 0) return;
                job = _queue[0];
                _queue.RemoveAt(0);
                _running = job;
            }
            var path = PathOf(job.Name);
            if (job.Bytes is { } bytes)
            {
                job.Failure = WriteToDisk(path, bytes, out var wrote);
                job.Wrote = wrote;
            }
            else
            {
                try
                {
                    AtomicFile.Delete(path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    job.Failure = ex;
                }
            }
            lock (_lock)
            {
                _running = null;
                _done.Enqueue(job);
                Monitor.PulseAll(_lock);
            }
        }
    }

    private static bool IsOnDisk(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != bytes.Length) return false;
        return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }

    private static bool TryParse<T>(string text, Func<string, T> parse, [MaybeNullWhen(false)] out T value, out Exception? problem)
    {
        try
        {
            value = parse(text);
            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or NotSupportedException or FormatException or OverflowException)
        {
            value = default;
            problem = ex;
            return false;
        }
    }

    /// <summary>
    /// Puts a backup's content back as the file. The damaged bytes are kept first, then the good
    /// content replaces the file atomically without making the damaged file a backup: a stop at any
    /// point leaves the damaged file beside its good backup, or the good file.
    /// </summary>
    private void Restore(string name, string path, byte[]? damaged, string good)
    {
        try
        {
            if (damaged is not null) AtomicFile.WriteAllBytes(path + ".corrupt", damaged, keepBackup: false);
            else File.Move(path, path + ".corrupt", overwrite: true);
            AtomicFile.WriteAllBytes(path, Utf8.GetBytes(good), keepBackup: false);
            _log.Warning($"Read {name}.bak instead; it is written back as {name} and the damaged file is kept as {name}.corrupt");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not write {name} back from its backup", ex);
        }
    }

    private void SetAside(string path, string target)
    {
        try
        {
            File.Move(path, target, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not set {Path.GetFileName(path)} aside", ex);
        }
    }

    /// <summary>A ".tmp" is a write that a stop cut short; the file beside it is still whole.</summary>
    private void RemoveUnfinishedWrites()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (var temp in Directory.EnumerateFiles(Folder, "*.tmp"))
        {
            try
            {
                File.Delete(temp);
                _log.Info($"Removed the unfinished write {Path.GetFileName(temp)}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Could not remove the unfinished write {Path.GetFileName(temp)}: {ex.Message}");
            }
        }
    }
}
