/*
 * Checks both outcomes of AudioShutdown, a device closed within the time limit and one still
 * closing after it, through the log lines and a fake device whose Dispose waits at a gate.
 */
using OddRoom.Desktop;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Logging;

namespace OddRoom.Tests.Desktop;

public sealed class AudioShutdownTests
{
    /// <summary>A sound device whose closing waits until the test lets it go.</summary>
    private sealed class GatedDevice(bool open) : IAudioDevice
    {
        public ManualResetEventSlim Gate { get; } = new(open);

        public ManualResetEventSlim Closed { get; } = new(false);

        public bool IsSilent => false;

        public IAudioPlayback Play(AudioClip clip, float volume, float pitch, bool loop) => throw new NotSupportedException();

        public void Update() { }

        public void Dispose()
        {
            // Blocks the disposing thread until the gate is set. Closed is set only afterwards, so
            // it proves that Dispose got past the gate.
            Gate.Wait();
            Closed.Set();
        }
    }

    private static (Logger Log, MemoryLogSink Lines) Log()
    {
        var log = new Logger();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (log, lines);
    }

    [Fact]
    public void A_device_that_closes_at_once_is_closed_when_the_host_leaves()
    {
        var device = new GatedDevice(open: true);
        var (log, lines) = Log();
        // The gate is already open, so the 30 seconds are only a ceiling.
        new AudioShutdown(device, log, TimeSpan.FromSeconds(30)).Dispose();
        Assert.True(device.Closed.IsSet);
        Assert.Contains(lines.Lines, l => l.Text.StartsWith("Audio device closed in", StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_that_hangs_while_closing_does_not_keep_the_host_and_still_gets_closed()
    {
        var device = new GatedDevice(open: false);
        var (log, lines) = Log();
        // With the gate shut and no time allowed, the device cannot have closed when Dispose
        // returns, so the next assertion does not depend on timing.
        new AudioShutdown(device, log, TimeSpan.Zero).Dispose();
        Assert.False(device.Closed.IsSet);
        Assert.Contains(lines.Lines, l => l.Text.StartsWith("Audio device still closing", StringComparison.Ordinal));

        // The close goes on without the host.
        device.Gate.Set();
        Assert.True(device.Closed.Wait(TimeSpan.FromSeconds(30)));
    }
}
