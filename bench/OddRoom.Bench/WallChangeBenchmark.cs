using System.Diagnostics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Raylib;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Storage;
using OddRoom.Flow;
using OddRoom.State;

namespace OddRoom.Bench;

/// <summary>
/// The real game in a window, turning right from wall to wall: each change is timed from the
/// arrow's action to the end of the frame that first shows the new wall (load, first-frame
/// steps, update, draw submission and buffer swap). The first lap, when each scene file is read
/// and parsed for the first time, is reported apart from the later laps. Needs a display.
/// </summary>
internal static class WallChangeBenchmark
{
    public static int Run(int laps)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "oddroom-bench-walls-" + Guid.NewGuid().ToString("N"));
        var streamingAssets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var sprites = SpriteBundle.Open(Path.Combine(streamingAssets, Runtime.SpritesBundleFileName));
        using var window = new RaylibWindow(1920, 1080, "OddRoom wall change benchmark", fullscreen: false, targetFps: 0);
        var screen = new Screen();
        using var renderer = new RaylibRenderer(window, sprites, screen, textureBudget: BenchContent.TextureBudget, blocksOnGpu: BenchContent.BlocksOnGpu);
        var runtime = new Runtime(new RuntimeOptions
        {
            Content = ContentFolder.Default(),
            DataFolder = dataFolder,
            StreamingAssetsFolder = streamingAssets,
            ComponentAssemblies = [typeof(GameSetup).Assembly],
            Renderer = renderer,
            Input = new HeadlessInput(),
            Sprites = sprites,
            Screen = screen,
            Log = new Logger(),
        });
        runtime.MakeCurrent();
        try
        {
            GameSetup.Start(runtime, GameSetup.FirstScene, "en");
            StepUntil(runtime, () => runtime.Scenes.CurrentSceneName == Constants.SCENE_MAIN_MENU, 600);
            GameFlowManager.instance!.StartGame();
            StepUntil(runtime, () => runtime.Scenes.CurrentSceneName == Constants.ROOM1_SCENES[0].sceneName, 60);
            for (var i = 0; i < 30; i++) runtime.Step(1f / 60f);

            var walls = Constants.ROOM1_SCENES.Count;
            var cold = new List<Change>();
            var warm = new List<Change>();
            for (var lap = 0; lap <= laps; lap++)
            {
                for (var w = 0; w < walls; w++)
                {
                    (lap == 0 ? cold : warm).Add(TurnRight(runtime, renderer));
                    // Let the new wall's entrance play out, as a player would look at it, and
                    // the pages of the scenes around it arrive.
                    for (var i = 0; i < 20 || (!renderer.IsSettled && i < 600); i++) runtime.Step(1f / 60f);
                }
            }

            Console.WriteLine($"Wall change benchmark: {walls} walls, 1920x1080, first lap plus {laps} laps; {renderer.UrgentUploads} pages uploaded on demand in all, textures resident at the end {renderer.ResidentTextureBytes / (1024.0 * 1024.0):F1} MiB{(renderer.BlocksOnGpu ? "" : " (compressed pages decoded on the CPU)")}");
            Report("first visit (scene file parsed)", cold);
            Report("later visits", warm);
            return 0;
        }
        finally
        {
            OddRoom.Services.Sdk.AppServices.Shutdown();
            try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
        }
    }

    private readonly record struct Change(double Total, double Submit, double Present);

    private static Change TurnRight(Runtime runtime, RaylibRenderer renderer)
    {
        var from = runtime.Scenes.CurrentSceneName;
        var started = Stopwatch.GetTimestamp();
        GameFlowManager.instance!.GoToRight();
        var action = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // Frames the old wall still shows while the load is pending are not part of the change.
        for (var i = 0; i < 10; i++)
        {
            var t = Stopwatch.GetTimestamp();
            runtime.Step(1f / 60f);
            var frame = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (runtime.Scenes.CurrentSceneName != from)
                return new Change(action + frame, renderer.LastSubmitSeconds * 1000, renderer.LastPresentSeconds * 1000);
        }
        throw new InvalidOperationException($"the wall after {from} never showed");
    }

    private static void StepUntil(Runtime runtime, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++) runtime.Step(1f / 60f);
        if (!done()) throw new InvalidOperationException("the game did not reach the room");
    }

    private static void Report(string label, List<Change> changes)
    {
        var total = Median(changes.Select(c => c.Total));
        var present = Median(changes.Select(c => c.Present));
        var withoutSwap = Median(changes.Select(c => c.Total - c.Present));
        Console.WriteLine(FormattableString.Invariant(
            $"  {label,-34} n={changes.Count,3}  median {total:F2} ms  (without the buffer swap {withoutSwap:F2} ms; swap {present:F2} ms)"));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
