using System.Text;

namespace OddRoom.Engine.Storage;

/// <summary>The points of a write (or a delete) where a test may look at the folder, or stop the write.</summary>
internal enum AtomicStep
{
    /// <summary>Nothing is written yet; there is no "name.tmp".</summary>
    Starting,

    /// <summary>"name.tmp" holds the whole new content, not yet flushed to the disk.</summary>
    TempFilled,

    /// <summary>"name.tmp" holds the whole new content, flushed; the target is still the old file.</summary>
    TempWritten,

    /// <summary>The old "name.bak" is gone and the target is not yet linked as the new one (writes that keep a backup only).</summary>
    BackupRemoved,

    /// <summary>The target is the new file.</summary>
    Replaced,

    /// <summary>The target is gone; its backup and temporary file are removed next.</summary>
    Deleted,
}

/// <summary>
/// Whole-file writes that never leave a half-written file: the text goes to "name.tmp" in the
/// same folder, is flushed to disk, and then replaces the target in one rename. The previous
/// content is kept as "name.bak" by a hard link to the old file, so the backup is always a
/// whole file too. A failure leaves the target as it was and reaches the caller.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test seam: told at each step of a write or delete, with the target's full path; it may throw to stop there.</summary>
    internal static Action<string, AtomicStep>? Observer;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <param name="keepBackup">False writes without touching "name.bak" (putting a backup's content back over a damaged file).</param>
    public static void WriteAllBytes(string path, byte[] bytes, bool keepBackup = true)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        var backup = full + ".bak";
        try
        {
            Observer?.Invoke(full, AtomicStep.Starting);
            // Readable while open, so a copy of the folder taken mid-write (a kill test) holds it as it is.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.Read))
            {
                stream.Write(bytes);
                Observer?.Invoke(full, AtomicStep.TempFilled);
                stream.Flush(flushToDisk: true);
            }
            Observer?.Invoke(full, AtomicStep.TempWritten);
            if (keepBackup)
            {
                // The old backup goes first: a stop here leaves the whole old file without one. A
                // backup without its file is left from a deleted save and is no past of this one.
                var replace = File.Exists(full);
                File.Delete(backup);
                Observer?.Invoke(full, AtomicStep.BackupRemoved);
                // Links the old file as the backup (never a copy that a kill could cut short), then
                // renames over it: readers see the old file or the new one, never a mix.
                if (replace) File.Replace(temp, full, backup, ignoreMetadataErrors: true);
                else File.Move(temp, full, overwrite: true);
            }
            else
            {
                File.Move(temp, full, overwrite: true);
            }
            Observer?.Invoke(full, AtomicStep.Replaced);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes a file with its backup and any unfinished write. The file goes first: a backup
    /// left behind by a stop half-way is never read without its file.
    /// </summary>
    public static void Delete(string path)
    {
        var full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            File.Delete(full);
            Observer?.Invoke(full, AtomicStep.Deleted);
        }
        File.Delete(full + ".bak");
        File.Delete(full + ".tmp");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
