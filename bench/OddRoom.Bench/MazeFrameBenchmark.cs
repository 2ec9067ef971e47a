using System.Diagnostics;
using System.Numerics;
using Minigames.Maze;
using OddRoom.Engine.Input;
using OddRoom.Engine.Rendering;
using OddRoom.Flow;
using OddRoom.Maze;
using OddRoom.State;

namespace OddRoom.Bench;

/// <summary>
/// The real maze in a window while the avatar walks up and down its first corridor and back,
/// so every frame moves the avatar, its flashlight and the camera and recounts the light on every
/// cell: per-frame medians of the game's own work (update, light, render list), the raylib
/// backend's draw submission, and their sum, the frame's CPU work on the main thread before the
/// buffer swap; the swap (software rasterising under Xvfb) is reported apart. This visit's
/// random potions are taken away first, so a zoom does not change what is measured. Needs a display.
/// </summary>
internal static class MazeFrameBenchmark
{
    public static int Run(int frames)
    {
        using var game = new WindowedGame("OddRoom maze frame benchmark");
        var runtime = game.Runtime;
        var renderer = game.Renderer;
        var input = game.Input;
        GameSetup.Start(runtime, GameSetup.FirstScene, "en");
        game.StepUntilScene(Constants.SCENE_MAIN_MENU, 600);
        GameFlowManager.instance!.SetSelectedScene(GameFlowManager.instance.GetWallSceneByName(Constants.SCENE_ROOM1_WALL4));
        GameFlowManager.instance.StartGame();
        game.StepUntilScene(Constants.SCENE_ROOM1_WALL4, 60);
        GameFlowManager.instance.GoToDetailScene(Constants.SCENE_MINIGAME_MAZE);
        game.StepUntilScene(Constants.SCENE_MINIGAME_MAZE, 60);
        foreach (var root in runtime.SceneRoots.Where(o => o.Tag.EndsWith("Potion", StringComparison.Ordinal)).ToList()) runtime.Destroy(root);
        for (var i = 0; i < 600 && !renderer.IsSettled; i++) runtime.Step(1f / 60f);
        for (var i = 0; i < 60; i++) runtime.Step(1f / 60f);

        var mover = runtime.FindFirst<PlayerMoveController>()!;
        var dark = runtime.FindFirst<MazeDarkness>()!;
        var engine = new double[frames];
        var submit = new double[frames];
        var present = new double[frames];
        var moving = 0;
        var gcBefore = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        for (var i = 0; i < frames; i++)
        {
            // Right along the top corridor, then back: 16 frames a way is two cells at 7.5 a second.
            var key = i / 24 % 2 == 0 ? Key.Right : Key.Left;
            input.ReleaseKey(key == Key.Right ? Key.Left : Key.Right);
            input.HoldKey(key);
            var position = mover.Object.Position;
            var t = Stopwatch.GetTimestamp();
            runtime.Step(1f / 60f);
            var step = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (mover.Object.Position != position) moving++;
            submit[i] = renderer.LastSubmitSeconds * 1000;
            present[i] = renderer.LastPresentSeconds * 1000;
            engine[i] = step - submit[i] - present[i];
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - gcBefore) / (double)frames;
        var work = engine.Select((e, i) => e + submit[i]).ToArray();

        var fog = dark.Object.Find(MazeDarkness.FogChildName)?.Children.Count ?? 0;
        Console.WriteLine(FormattableString.Invariant(
            $"Maze frame benchmark: 1920x1080, {frames} frames, the avatar walking in {moving} of them; {fog} patches of dark, {runtime.FindAll<SpriteRenderer>().Count} sprites"));
        Console.WriteLine(FormattableString.Invariant($"  game (update, light, render list)     median {Stats.Median(engine):F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"  draw submission (raylib backend)      median {Stats.Median(submit):F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"  frame's CPU work before the swap      median {Stats.Median(work):F3} ms  (goal: under 2 ms)"));
        Console.WriteLine(FormattableString.Invariant($"  buffer swap (GL rasterising)          median {Stats.Median(present):F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"  process CPU per frame (all threads)   mean {cpu:F3} ms; managed allocation {allocated:F0} B/frame"));
        return 0;
    }

}
