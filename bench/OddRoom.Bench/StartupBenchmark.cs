using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace OddRoom.Bench;

/// <summary>
/// Starts the desktop game several times (its real first scene, one frame, a screenshot) and
/// reports the median time from the process start to its first presented frame, as the game
/// logs it, and the median wall time of the whole run. Needs a display and a built desktop
/// project (Release preferred).
/// </summary>
internal static partial class StartupBenchmark
{
    public static int Run(int runs)
    {
        var desktop = FindDesktop();
        if (desktop is null)
        {
            Console.Error.WriteLine("Build src/OddRoom.Desktop first (dotnet build -c Release src/OddRoom.Desktop).");
            return 1;
        }
        var firstFrame = new List<double>();
        var wall = new List<double>();
        var work = Path.Combine(Path.GetTempPath(), "oddroom-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var i = 0; i < runs; i++)
            {
                var info = new ProcessStartInfo("dotnet")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                foreach (var a in new[] { desktop, "--frames", "1", "--screenshot", Path.Combine(work, "shot.png"), "--data-dir", Path.Combine(work, "data") })
                    info.ArgumentList.Add(a);
                var clock = Stopwatch.StartNew();
                using var p = Process.Start(info)!;
                // The game logs to standard error.
                _ = p.StandardOutput.ReadToEndAsync();
                var output = p.StandardError.ReadToEndAsync();
                p.WaitForExit();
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
        Console.WriteLine(FormattableString.Invariant($"  process start to first presented frame  median {Median(firstFrame):F0} ms (min {firstFrame.Min():F0}, max {firstFrame.Max():F0})"));
        Console.WriteLine(FormattableString.Invariant($"  whole run (start, 1 frame, screenshot, exit)  median {Median(wall):F0} ms"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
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
