using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace OddRoom.Bench;

/// <summary>
/// Starts the desktop game several times (its real first scene, one frame, a screenshot) and
/// reports the median time from the process start to its first presented frame, as the game
/// logs it, and the median wall time of the whole run. Then starts it as often again for
/// <see cref="FramesWatched"/> frames with --frame-times and reports, over the first two seconds
/// after the first frame, the longest frame and how many took over 50 ms. Needs a display and a
/// built desktop project (Release preferred).
/// </summary>
internal static partial class StartupBenchmark
{
    private const int FramesWatched = 200;
    private const double WatchedMs = 2000, LongFrameMs = 50;

    /// <param name="desktopDll">The game to start; null finds this tree's build.</param>
    public static int Run(int runs, string? desktopDll = null)
    {
        var desktop = desktopDll ?? FindDesktop();
        if (desktop is null)
        {
            Console.Error.WriteLine("Build src/OddRoom.Desktop first (dotnet build -c Release src/OddRoom.Desktop).");
            return 1;
        }
        var firstFrame = new List<double>();
        var wall = new List<double>();
        var watched = new List<(double Longest, int Long, int Frames)>();
        var work = Path.Combine(Path.GetTempPath(), "oddroom-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var i = 0; i < 2 * runs; i++)
            {
                var info = new ProcessStartInfo("dotnet")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                // The first runs time the start, the later ones watch the frames after it.
                var frames = i < runs ? "1" : FramesWatched.ToString(CultureInfo.InvariantCulture);
                foreach (var a in new[] { desktop, "--frames", frames, "--screenshot", Path.Combine(work, "shot.png"), "--data-dir", Path.Combine(work, "data") })
                    info.ArgumentList.Add(a);
                if (i >= runs)
                {
                    info.ArgumentList.Add("--frame-times");
                    info.ArgumentList.Add(Path.Combine(work, "frames.txt"));
                }
                var clock = Stopwatch.StartNew();
                using var p = Process.Start(info)!;
                // The game logs to standard error.
                _ = p.StandardOutput.ReadToEndAsync();
                var output = p.StandardError.ReadToEndAsync();
                p.WaitForExit();
                if (i >= runs)
                {
                    if (p.ExitCode != 0)
                    {
                        Console.Error.WriteLine($"run {i}: exit {p.ExitCode}\n{output.Result}");
                        return 1;
                    }
                    watched.Add(FirstSeconds(Path.Combine(work, "frames.txt")));
                    continue;
                }
                wall.Add(clock.Elapsed.TotalMilliseconds);
                var m = FirstFrameLine().Match(output.Result);
                if (p.ExitCode != 0 || !m.Success)
                {
                    Console.Error.WriteLine($"run {i}: exit {p.ExitCode}\n{output.Result}");
                    return 1;
                }
                firstFrame.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
        // The first run warms the disk cache; the median hides it.
        Console.WriteLine(FormattableString.Invariant($"Start-up, {runs} runs of {desktop}"));
        Console.WriteLine(FormattableString.Invariant($"  process start to first presented frame  median {Stats.Median(firstFrame):F0} ms (min {firstFrame.Min():F0}, max {firstFrame.Max():F0})"));
        Console.WriteLine(FormattableString.Invariant($"  whole run (start, 1 frame, screenshot, exit)  median {Stats.Median(wall):F0} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"  first {WatchedMs / 1000:F0} s after the first frame, {runs} runs: longest frame median {Stats.Median(watched.Select(w => w.Longest).ToList()):F1} ms (worst {watched.Max(w => w.Longest):F1}); frames over {LongFrameMs:F0} ms: {string.Join(", ", watched.Select(w => w.Long))} (of {string.Join(", ", watched.Select(w => w.Frames))})"));
        return 0;
    }

    /// <summary>From a frame-times file: the longest frame, and the frames over the limit, in the watched time after the first frame.</summary>
    private static (double Longest, int Long, int Frames) FirstSeconds(string path)
    {
        var frames = File.ReadLines(path).Where(l => !l.StartsWith('#'))
            .Select(l => l.Split('\t')).Select(f => (At: double.Parse(f[0], CultureInfo.InvariantCulture), Ms: double.Parse(f[1], CultureInfo.InvariantCulture)))
            .ToList();
        var first = frames[0].At;
        var watched = frames.Skip(1).Where(f => f.At - first <= WatchedMs).ToList();
        return (watched.Count == 0 ? 0 : watched.Max(f => f.Ms), watched.Count(f => f.Ms > LongFrameMs), watched.Count);
    }

    internal static string? FindDesktop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "OddRoom.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(dir.FullName, "src", "OddRoom.Desktop", "bin", config, "net10.0", "OddRoom.Desktop.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }

    [GeneratedRegex(@"First frame presented (\d+) ms")]
    private static partial Regex FirstFrameLine();
}
