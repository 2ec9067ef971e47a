using System.Diagnostics;
using System.Globalization;
using OddRoom.Engine.Core;
using OddRoom.Engine.Raylib;
using OddRoom.Flow;
using OddRoom.State;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Bench;

/// <summary>
/// Peak memory of the game against a bare raylib window, side by side in one run. Each side runs
/// in its own process (this program again, in a child mode), so neither inherits the other's
/// peak. The game side plays the real game in a 1280x720 window: the menu, the four walls, every
/// close-up, the maze, and at each point reports the process's peak and current resident size and
/// the texture bytes the renderer holds. With software OpenGL, textures live in the process, so
/// they show in its resident size. Needs a display.
/// </summary>
internal static class MemoryBenchmark
{
    private const int Width = 1280, Height = 720;

    public static int Run(int runs)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(MemoryBenchmark).Assembly.Location;
        var bare = new List<long>();
        var stages = new Dictionary<string, List<(long Peak, long Now, long Textures)>>();
        var order = new List<string>();
        for (var r = 0; r < runs; r++)
        {
            bare.Add(RunChild(self, dll, "memory-bare").Single().Peak);
            foreach (var (stage, peak, now, textures) in RunChild(self, dll, "memory-game"))
            {
                if (!stages.TryGetValue(stage, out var list))
                {
                    stages[stage] = list = new();
                    order.Add(stage);
                }
                list.Add((peak, now, textures));
            }
        }

        var bareMedian = Stats.Median(bare.Select(b => (double)b));
        Console.WriteLine(FormattableString.Invariant($"Memory, {runs} runs each, {Width}x{Height}, medians in MiB"));
        Console.WriteLine(FormattableString.Invariant($"  {"bare raylib window",-26} peak RSS {Mib(bareMedian),7:F1}"));
        foreach (var stage in order)
        {
            var list = stages[stage];
            var peak = Stats.Median(list.Select(x => (double)x.Peak));
            Console.WriteLine(FormattableString.Invariant(
                $"  {"game, after " + stage,-26} peak RSS {Mib(peak),7:F1}  (+{Mib(peak - bareMedian),6:F1} over bare)  RSS now {Mib(Stats.Median(list.Select(x => (double)x.Now))),7:F1}  textures resident {Mib(Stats.Median(list.Select(x => (double)x.Textures))),6:F1}"));
        }
        return 0;
    }

    /// <summary>The child's side: the bare window, or the game walked through its scenes.</summary>
    public static int RunChild(string mode) => mode switch
    {
        "memory-bare" => Bare(),
        "memory-game" => Game(),
        _ => 2,
    };

    private static int Bare()
    {
        using var window = new RaylibWindow(Width, Height, "bare window", fullscreen: false, targetFps: 0);
        for (var i = 0; i < 60; i++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.EndDrawing();
        }
        Print("bare", 0);
        return 0;
    }

    private static int Game()
    {
        using var game = new WindowedGame("OddRoom memory benchmark", Width, Height);
        var runtime = game.Runtime;
        var renderer = game.Renderer;
        if (!renderer.BlocksOnGpu) Console.WriteLine("@note\tcompressed pages decoded on the CPU");
        GameSetup.Start(runtime, GameSetup.FirstScene, "en");
        Settle(runtime, () => runtime.Scenes.CurrentSceneName == Constants.SCENE_MAIN_MENU, 600);
        Print("menu", renderer.ResidentTextureBytes);

        var flow = GameFlowManager.instance!;
        flow.StartGame();
        Settle(runtime, () => runtime.Scenes.CurrentSceneName == Constants.ROOM1_SCENES[0].sceneName, 120);
        for (var w = 1; w < Constants.ROOM1_SCENES.Count; w++)
        {
            var next = Constants.ROOM1_SCENES[w].sceneName;
            flow.GoToRight();
            Settle(runtime, () => runtime.Scenes.CurrentSceneName == next, 120);
        }
        Print("all four walls", renderer.ResidentTextureBytes);

        foreach (var detail in Constants.ROOM1_DETAIL_SCENES.Where(d => d.sceneId < 100))
        {
            flow.GoToScene(detail.sceneName);
            Settle(runtime, () => runtime.Scenes.CurrentSceneName == detail.sceneName, 120);
        }
        Print("every close-up", renderer.ResidentTextureBytes);

        flow.GoToScene(Constants.SCENE_MINIGAME_MAZE);
        Settle(runtime, () => runtime.Scenes.CurrentSceneName == Constants.SCENE_MINIGAME_MAZE, 120);
        Print("the maze", renderer.ResidentTextureBytes);
        return 0;
    }

    // Reaches the scene, then lets it play a second of frames as a player would look at it.
    private static void Settle(Runtime runtime, Func<bool> reached, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !reached(); i++) runtime.Step(1f / 60f);
        if (!reached()) throw new InvalidOperationException($"the game did not get there (showing {runtime.Scenes.CurrentSceneName})");
        for (var i = 0; i < 60; i++) runtime.Step(1f / 60f);
    }

    private static void Print(string stage, long textureBytes)
    {
        long Field(string name) => long.Parse(File.ReadLines("/proc/self/status").First(l => l.StartsWith(name, StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        Console.WriteLine(FormattableString.Invariant($"@stage\t{stage}\t{Field("VmHWM:")}\t{Field("VmRSS:")}\t{textureBytes}"));
    }

    private static List<(string Stage, long Peak, long Now, long Textures)> RunChild(string self, string dll, string mode)
    {
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as "dotnet bench.dll" when this is the shared host, else the app host itself.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(dll);
        info.ArgumentList.Add(mode);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = new List<(string, long, long, long)>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("@note\t", StringComparison.Ordinal)) Console.WriteLine("  (" + line[6..] + ")");
            if (!line.StartsWith("@stage\t", StringComparison.Ordinal)) continue;
            var f = line.Split('\t');
            lines.Add((f[1], long.Parse(f[2], CultureInfo.InvariantCulture), long.Parse(f[3], CultureInfo.InvariantCulture), long.Parse(f[4], CultureInfo.InvariantCulture)));
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || lines.Count == 0) throw new InvalidOperationException($"{mode} failed with exit {p.ExitCode}:\n{err.Result}");
        return lines;
    }

    private static double Mib(double bytes) => bytes / (1024.0 * 1024.0);
}
