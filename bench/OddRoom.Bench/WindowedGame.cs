using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Raylib;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Storage;
using OddRoom.Flow;

namespace OddRoom.Bench;

/// <summary>
/// The real game with its shipped content in a 1920x1080 window, on a data folder of its own that
/// goes with it; input comes from the benchmark. Needs a display.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    private readonly RaylibWindow _window;

    public WindowedGame(string title, int width = 1920, int height = 1080)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "oddroom-bench-" + Guid.NewGuid().ToString("N"));
        var streamingAssets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var sprites = SpriteBundle.Open(Path.Combine(streamingAssets, Runtime.SpritesBundleFileName));
        _window = new RaylibWindow(width, height, title, fullscreen: false, targetFps: 0);
        var screen = new Screen();
        Renderer = new RaylibRenderer(_window, sprites, screen, textureBudget: BenchContent.TextureBudget, blocksOnGpu: BenchContent.BlocksOnGpu);
        Runtime = new Runtime(new RuntimeOptions
        {
            Content = ContentFolder.Default(),
            DataFolder = DataFolder,
            StreamingAssetsFolder = streamingAssets,
            ComponentAssemblies = [typeof(GameSetup).Assembly],
            Renderer = Renderer,
            Input = Input,
            Sprites = sprites,
            Screen = screen,
            Log = new Logger(),
        });
        Runtime.MakeCurrent();
    }

    public string DataFolder { get; }
    public HeadlessInput Input { get; } = new();
    public RaylibRenderer Renderer { get; }
    public Runtime Runtime { get; }

    /// <summary>Steps 60 Hz frames until the game shows the scene, or fails after so many frames.</summary>
    public void StepUntilScene(string scene, int maxFrames)
    {
        for (var i = 0; i < maxFrames && Runtime.Scenes.CurrentSceneName != scene; i++) Runtime.Step(1f / 60f);
        if (Runtime.Scenes.CurrentSceneName != scene)
            throw new InvalidOperationException($"the game did not reach {scene} (showing {Runtime.Scenes.CurrentSceneName})");
    }

    public void Dispose()
    {
        OddRoom.Services.Sdk.AppServices.Shutdown();
        Renderer.Dispose();
        _window.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
