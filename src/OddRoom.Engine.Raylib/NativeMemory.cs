using System.Runtime.InteropServices;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// Makes the C heap give freed page memory back. With software OpenGL a texture is a block of the
/// process's own heap; glibc by default raises its threshold for mapping large blocks after the
/// first is freed, so later pages come from the heap and their memory stays with the process
/// after they are released. A fixed threshold keeps every page-sized block mapped on its own.
/// Does nothing off glibc.
/// </summary>
internal static partial class NativeMemory
{
    private const int M_MMAP_THRESHOLD = -3;

    // Blocks from a quarter of a megabyte up: every atlas page and decoded image, few small things.
    private const int Threshold = 256 * 1024;

    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static void ReturnLargeBlocks()
    {
        if (_unavailable) return;
        try
        {
            mallopt(M_MMAP_THRESHOLD, Threshold);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    /// <summary>Hands free heap memory back to the system after pages were released.</summary>
    public static void Trim()
    {
        if (_unavailable) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
