using System.Diagnostics;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Logging;

namespace OddRoom.Desktop;

/// <summary>
/// Closes the sound device as the game goes, after the window is gone. Closing can block for a
/// while on some sound servers, so it runs on a thread of its own and the process waits for it
/// only a short time: nothing is left to save by then, and the system ends the connection anyway.
/// </summary>
public sealed class AudioShutdown(IAudioDevice device, Logger log, TimeSpan? wait = null) : IDisposable
{
    public static readonly TimeSpan DefaultWait = TimeSpan.FromMilliseconds(300);

    private readonly TimeSpan _wait = wait ?? DefaultWait;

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
        if (closing.Join(_wait)) log.Info($"Audio device closed in {clock.Elapsed.TotalMilliseconds:F0} ms");
        else log.Info($"Audio device still closing after {_wait.TotalMilliseconds:F0} ms; not waiting for it");
    }
}
