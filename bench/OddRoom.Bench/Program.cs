using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using OddRoom.Bench;

// Run all BenchmarkDotNet benchmarks: dotnet run -c Release --project bench/OddRoom.Bench -- --filter '*'
// Measured loops that need a window (run with DISPLAY set, e.g. under Xvfb):
//   -- draw [frames]                  CPU time per drawn frame: 300 sprites and 40 text fields
//   -- startup [runs] [desktop.dll]   process start to the first presented frame, and the frames of the first two seconds
//   -- walls [laps]                   a wall-to-wall scene change in the real game (load plus first frame)
//   -- memory [runs]                  peak memory of the game at the menu, the walls, the close-ups and the maze, beside a bare window
//   -- tapsound [taps]                a tap's release to its sound at a PulseAudio null sink (PULSE_SINK)
//   -- maze [frames]                  the maze's frame while the avatar walks: game work, draw submission, swap
// Without a window:
//   -- psnr BEFORE.png AFTER.png [DIFF.png]   how far two screenshots are apart
switch (args.FirstOrDefault())
{
    case "draw":
        return DrawBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
    case "startup":
        return StartupBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7, args.Length > 2 ? args[2] : null);
    case "walls":
        return WallChangeBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
    case "memory":
        return MemoryBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3);
    case "psnr":
        return ImageCompare.Run(args.Skip(1).ToList());
    case "memory-bare" or "memory-game":
        return MemoryBenchmark.RunChild(args[0]);
    case "maze":
        return MazeFrameBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1200);
    case "tapsound":
        return TapSoundBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 40);
    default:
        // Goals are stated as medians, so every table shows one.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly)
            .Run(args, DefaultConfig.Instance.AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median));
        return 0;
}
