using System.Text;

namespace OddRoom.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file: the text goes to "name.tmp" in the
/// same folder, is flushed to disk, and then replaces the target in one rename. The previous
/// content is kept as "name.bak". A failure leaves the target as it was and reaches the caller.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test seam: runs between the flushed temporary file and the replace.</summary>
    internal static Action<string>? BeforeReplace;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        var backup = full + ".bak";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(full);
            if (File.Exists(full)) File.Copy(full, backup, overwrite: true);
            // rename(2) within one folder: readers see the old file or the new one, never a mix.
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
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
