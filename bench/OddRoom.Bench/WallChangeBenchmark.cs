using System.Diagnostics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Raylib;
using OddRoom.Flow;
using OddRoom.State;

namespace OddRoom.Bench;

/// <summary>
/// The real game in a window, turning right from wall to wall: each change is timed from the
/// arrow's action to the end of the frame that first shows the new wall (load, first-frame
/// steps, update, draw submission and buffer swap). The first lap, when each scene file is read
/// and parsed for the first time, is reported apart from the later laps. Then every close-up is
/// entered from its wall and left again, twice, timed the same way. Needs a display.
/// </summary>
internal static class WallChangeBenchmark
{
    public static int Run(int laps)
    {
        using var game = new WindowedGame("OddRoom wall change benchmark");
        var runtime = game.Runtime;
        var renderer = game.Renderer;
        GameSetup.Start(runtime, GameSetup.FirstScene, "en");
        game.StepUntilScene(Constants.SCENE_MAIN_MENU, 600);
        // A player reads the menu a while, time enough for the first wall's pages.
        Settle(runtime, renderer);
        GameFlowManager.instance!.StartGame();
        game.StepUntilScene(Constants.ROOM1_SCENES[0].sceneName, 60);
        for (var i = 0; i < 30; i++) runtime.Step(1f / 60f);

        var walls = Constants.ROOM1_SCENES.Count;
        var cold = new List<Timed>();
        var warm = new List<Timed>();
        for (var lap = 0; lap <= laps; lap++)
        {
            for (var w = 0; w < walls; w++)
            {
                (lap == 0 ? cold : warm).Add(Change(runtime, renderer, () => GameFlowManager.instance!.GoToRight()));
                Settle(runtime, renderer);
            }
        }

        var wallUrgent = renderer.UrgentUploads;

        // Each wall's close-ups, entered from the wall and left back to it, twice.
        var closeUps = new List<Timed>[] { new(), new() };
        var urgentBefore = renderer.UrgentUploads;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var wall in Constants.ROOM1_SCENES)
            {
                // The laps end where they began, on the first wall.
                if (runtime.Scenes.CurrentSceneName != wall.sceneName)
                {
                    Change(runtime, renderer, () => GameFlowManager.instance!.GoToRight());
                    Settle(runtime, renderer);
                }
                if (runtime.Scenes.CurrentSceneName != wall.sceneName) throw new InvalidOperationException($"turning right did not reach {wall.sceneName}");
                foreach (var detail in Constants.ROOM1_DETAIL_SCENES.Where(d => d.sceneId / 10 == wall.sceneId))
                {
                    closeUps[pass].Add(Change(runtime, renderer, () => GameFlowManager.instance!.GoToDetailScene(detail.sceneName)));
                    Settle(runtime, renderer);
                    Change(runtime, renderer, () => GameFlowManager.instance!.GoBack());
                    Settle(runtime, renderer);
                }
            }
        }

        Console.WriteLine($"Wall change benchmark: {walls} walls, 1920x1080, first lap plus {laps} laps; {wallUrgent} pages uploaded on demand until then, textures resident at the end {renderer.ResidentTextureBytes / (1024.0 * 1024.0):F1} MiB{(renderer.BlocksOnGpu ? "" : " (compressed pages decoded on the CPU)")}");
        Report("first visit (scene file parsed)", cold);
        Report("later visits", warm);
        Console.WriteLine($"Close-ups entered from their walls, twice each; {renderer.UrgentUploads - urgentBefore} pages uploaded on demand");
        Report("close-up, first visit", closeUps[0]);
        Report("close-up, later visit", closeUps[1]);
        return 0;
    }

    private readonly record struct Timed(double Total, double Submit, double Present);

    // Lets the new scene's entrance play out, as a player would look at it, and the pages of
    // the scenes around it arrive.
    private static void Settle(Runtime runtime, RaylibRenderer renderer)
    {
        for (var i = 0; i < 20 || (!renderer.IsSettled && i < 600); i++) runtime.Step(1f / 60f);
    }

    private static Timed Change(Runtime runtime, RaylibRenderer renderer, Action move)
    {
        var from = runtime.Scenes.CurrentSceneName;
        var started = Stopwatch.GetTimestamp();
        move();
        var action = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // Frames the old wall still shows while the load is pending are not part of the change.
        for (var i = 0; i < 10; i++)
        {
            var t = Stopwatch.GetTimestamp();
            runtime.Step(1f / 60f);
            var frame = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (runtime.Scenes.CurrentSceneName != from)
                return new Timed(action + frame, renderer.LastSubmitSeconds * 1000, renderer.LastPresentSeconds * 1000);
        }
        throw new InvalidOperationException($"the scene after {from} never showed");
    }

    private static void Report(string label, List<Timed> changes)
    {
        var total = Stats.Median(changes.Select(c => c.Total));
        var present = Stats.Median(changes.Select(c => c.Present));
        var withoutSwap = Stats.Median(changes.Select(c => c.Total - c.Present));
        Console.WriteLine(FormattableString.Invariant(
            $"  {label,-34} n={changes.Count,3}  median {total:F2} ms  (without the buffer swap {withoutSwap:F2} ms; swap {present:F2} ms)"));
    }

}
