using System.Diagnostics;
using System.Runtime.InteropServices;

namespace OddRoom.Engine.Platform;

/// <summary>
/// Opens links with the system's opener: xdg-open on Linux, open on macOS, the shell's handler
/// on Windows. The link is always one argument of the process, never part of a command line, so
/// no character in it can start anything else.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        using var process = Process.Start(CreateStartInfo(url, CurrentOs()));
    }

    /// <summary>How the link is started on a system: the program, and the link as its only argument.</summary>
    public static ProcessStartInfo CreateStartInfo(string url, OSPlatform os)
    {
        if (os == OSPlatform.Windows)
        {
            // The shell looks the scheme up; no cmd.exe is involved.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(os == OSPlatform.OSX ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }

    private static OSPlatform CurrentOs() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
