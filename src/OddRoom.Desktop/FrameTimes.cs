using System.Diagnostics;
using System.Globalization;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Raylib;

namespace OddRoom.Desktop;

/// <summary>
/// Notes when each frame was presented, in memory, and writes the list once when the game ends:
/// the benchmarks read it to find the frames that took too long. Only made with --frame-times,
/// so a player's game notes nothing.
/// </summary>
internal sealed class FrameTimes
{
    // An hour at 60 frames a second; later frames are not noted.
    private const int Capacity = 216_000;

    private readonly long[] _presented = new long[Capacity];
    private readonly long _processStart;
    private int _count;

    public FrameTimes(RaylibRenderer renderer)
    {
        _processStart = Stopwatch.GetTimestamp() - (long)((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds * Stopwatch.Frequency);
        renderer.Presented += () =>
        {
            if (_count < Capacity) _presented[_count++] = Stopwatch.GetTimestamp();
        };
    }

    /// <summary>One line a frame: milliseconds since the process started, and since the frame before.</summary>
    public void Write(string path, Logger log)
    {
        var lines = new List<string>(_count + 1) { "# presented_ms\tframe_ms" };
        for (var i = 0; i < _count; i++)
        {
            var at = Stopwatch.GetElapsedTime(_processStart, _presented[i]).TotalMilliseconds;
            var frame = Stopwatch.GetElapsedTime(i == 0 ? _processStart : _presented[i - 1], _presented[i]).TotalMilliseconds;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{at:F2}\t{frame:F2}"));
        }
        try
        {
            File.WriteAllLines(path, lines);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not write the frame times to {path}: {ex.Message}");
        }
    }
}
