using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Platform;
using OddRoom.Engine.Raylib;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Storage;
using OddRoom.Engine.UI;

namespace OddRoom.Desktop;

/// <summary>Opens the window, builds the runtime over the raylib backend and runs the frame loop.</summary>
internal static class DesktopHost
{
    public const string Title = "OddRoom";

    public static int Run(DesktopOptions options)
    {
        var dataFolder = DataFolder.Resolve(options.DataDir);
        var log = new Logger();
        log.AddSink(new ConsoleLogSink());
        using var fileLog = new FileLogSink(Path.Combine(dataFolder, "oddroom.log"));
        log.AddSink(fileLog);

        try
        {
            if (options.PlayClip is { } clip) return AudioCheck.Run(clip, options.PlaySeconds, dataFolder, log);
            return RunGame(options, dataFolder, log);
        }
        catch (Exception ex)
        {
            log.Error("OddRoom stopped because of an error", ex);
            return 1;
        }
    }

    private static int RunGame(DesktopOptions options, string dataFolder, Logger log)
    {
        var streamingAssets = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var bundlePath = Path.Combine(streamingAssets, Runtime.SpritesBundleFileName);
        var sprites = File.Exists(bundlePath) ? SpriteBundle.Open(bundlePath) : SpriteBundle.Empty;
        if (sprites.Count == 0) log.Warning($"No sprites found at {bundlePath}");

        // A capture run is not a player's session: it neither reads nor keeps the window placement.
        var capture = options.ScreenshotPath is not null;
        var placement = (capture ? new WindowPlacement() : WindowPlacement.Load(dataFolder, log)).WithCommandLine(options);
        using var window = new RaylibWindow(placement.Width, placement.Height, Title, placement.Fullscreen, placement.X, placement.Y);
        var screen = new Screen();
        using var renderer = new RaylibRenderer(window, sprites, screen, log, blocksOnGpu: options.DecodePages ? false : null);
        renderer.Presented += () => ReportFirstFrame(renderer, log);
        var frameTimes = options.FrameTimesPath is not null ? new FrameTimes(renderer) : null;
        // Disposed before the window; the game hears Quitting before this closes.
        using var audio = RaylibAudioDevice.Open(log);
        var runtime = new Runtime(new RuntimeOptions
        {
            Content = ContentFolder.Default(),
            DataFolder = dataFolder,
            StreamingAssetsFolder = streamingAssets,
            ComponentAssemblies = [typeof(GameSetup).Assembly],
            Renderer = renderer,
            Input = new RaylibInput(window),
            Log = log,
            Sprites = sprites,
            Screen = screen,
            Audio = audio,
            UrlOpener = new SystemUrlOpener(),
        });
        runtime.MakeCurrent();
        log.Info($"OddRoom starting; data folder {dataFolder}");
        runtime.Fonts.ReportUncovered(TextCodepoints.Collect(Path.Combine(runtime.Content.Root, "GameData")), log);

        // Leaving this method, however it happens, tells the game before the audio device and the window close.
        using var quitNotice = new QuitNotice(runtime.Platform);

        GameSetup.Start(runtime, options.Scene, options.Language);

        var frames = 0;
        while (!window.IsCloseRequested && !runtime.Platform.IsQuitRequested)
        {
            if (runtime.Fatal is { } fatal) return MessageScreen.Show(window, fatal, options.ScreenshotPath, log);
            if (options.ScreenshotPath is { } shot && frames == options.Frames - 1) renderer.CaptureNextFrame(Path.GetFullPath(shot));
            runtime.Step(options.FixedStep ? 1f / 60f : window.FrameTime);
            frames++;
            if (runtime.Fatal is not null) continue;

            var input = runtime.Input;
            var alt = input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt);
            if (input.IsKeyDown(Key.F11) || (alt && input.IsKeyDown(Key.Enter))) window.ToggleFullscreen();
            window.TrackWindowedBounds();

            if (options.ScreenshotPath is not null && frames >= options.Frames)
            {
                if (!renderer.LastCaptureSucceeded)
                {
                    log.Error($"Could not write the screenshot {options.ScreenshotPath}");
                    return 1;
                }
                log.Info($"Screenshot written to {options.ScreenshotPath}");
                break;
            }
        }
        if (frameTimes is not null) frameTimes.Write(options.FrameTimesPath!, log);
        if (!capture)
        {
            var (x, y, w, h) = window.WindowedBounds;
            new WindowPlacement { Width = w, Height = h, X = x, Y = y, Fullscreen = window.IsFullscreen }.Save(dataFolder, log);
        }
        return 0;
    }

    private static void ReportFirstFrame(RaylibRenderer renderer, Logger log)
    {
        if (renderer.FramesPresented != 1) return;
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        log.Info($"First frame presented {since.TotalMilliseconds:F0} ms after the process started");
    }
}
