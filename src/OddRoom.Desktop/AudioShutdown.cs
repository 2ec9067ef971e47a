using System.Diagnostics;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Logging;

namespace OddRoom.Desktop;

/// <summary>
/// Closes the sound device as the game goes, after the window is gone. Closing can block for a
/// while on some sound servers, so it runs on a thread of its own and the process waits for it
/// only a short time: nothing is left to save by then, and the system ends the connection anyway.
/// </summary>
internal sealed class AudioShutdown(IAudioDevice device, Logger log) : IDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromMilliseconds(300);

    public void Dispose()
    {
        var clock = Stopwatch.StartNew();
        var closing = new Thread(() =>
        {
            try
            {
                device.Dispose();
            }
            catch (Exception)
            {
                // The process is leaving; a device that fails to close changes nothing.
            }
        }) { IsBackground = true, Name = "audio close" };
        closing.Start();
        if (closing.Join(Wait)) log.Info($"Audio device closed in {clock.Elapsed.TotalMilliseconds:F0} ms");
        else log.Info($"Audio device still closing after {Wait.TotalMilliseconds:F0} ms; not waiting for it");
    }
}
