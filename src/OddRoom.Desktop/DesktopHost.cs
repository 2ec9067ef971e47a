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
        if (StartupCheck.OpenDataFolder(options.DataDir, out var problem) is not { } ready) return ShowProblem(problem!, options);
        var dataFolder = ready.Folder;
        using var fileLog = ready.Log;
        var log = new Logger();
        log.AddSink(new ConsoleLogSink());
        log.AddSink(fileLog);

        try
        {
            if (options.PlayClip is { } clip) return AudioCheck.Run(clip, options.PlaySeconds, dataFolder, log);
            var code = RunGame(options, dataFolder, log);
            log.Info($"OddRoom closed with exit code {code}");
            return code;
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
        // Closed last, once the window is gone, so a slow sound server does not keep it on screen.
        var audio = RaylibAudioDevice.Open(log);
        using var audioShutdown = new AudioShutdown(audio, log);
        using var window = new RaylibWindow(placement.Width, placement.Height, Title, placement.Fullscreen, placement.X, placement.Y);
        var screen = new Screen();
        using var renderer = new RaylibRenderer(window, sprites, screen, log, blocksOnGpu: options.DecodePages ? false : null);
        renderer.Presented += () => ReportFirstFrame(renderer, log);
        var frameTimes = options.FrameTimesPath is not null ? new FrameTimes(renderer) : null;
        var runtime = new Runtime(new RuntimeOptions
        {
            Content = ContentFolder.Default(),
            DataFolder = dataFolder,
            StreamingAssetsFolder = streamingAssets,
            ComponentAssemblies = [typeof(GameSetup).Assembly],
            Renderer = renderer,
            Input = new RaylibInput(window, log),
            Log = log,
            Sprites = sprites,
            Screen = screen,
            Audio = audio,
            UrlOpener = new SystemUrlOpener(),
        });
        runtime.MakeCurrent();
        // A save's sync and rename take about a millisecond here; the frame should not wait for them.
        runtime.Saves.WriteInBackground();
        log.Info($"OddRoom starting; data folder {dataFolder}");
        runtime.Fonts.ReportUncovered(TextCodepoints.Collect(Path.Combine(runtime.Content.Root, "GameData")), log);

        // Leaving this method, however it happens, tells the game before the window and the audio device close.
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
            if (input.IsKeyDown(Key.F11) || (alt && input.IsKeyDown(Key.Enter)))
            {
                window.ToggleFullscreen();
                var (wx, wy, ww, wh) = window.WindowedBounds;
                log.Info($"Fullscreen {(window.IsFullscreen ? "on" : "off")}; the window was {ww}x{wh} at {wx},{wy}");
            }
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
        if (window.IsCloseRequested) log.Info("The window was asked to close");
        if (frameTimes is not null) frameTimes.Write(options.FrameTimesPath!, log);
        if (!capture)
        {
            var (x, y, w, h) = window.WindowedBounds;
            var kept = new WindowPlacement { Width = w, Height = h, X = x, Y = y, Fullscreen = window.IsFullscreen };
            if (kept.Save(dataFolder, log)) log.Info($"Window placement saved: {w}x{h} at {x},{y}{(kept.Fullscreen ? ", fullscreen" : "")}");
        }
        // The game hears Quitting while everything still stands, then the scene and the managers
        // are taken down, so what they keep until they are destroyed is saved too.
        runtime.Platform.NotifyQuitting();
        runtime.Shutdown();
        // Analytics go last: the quit itself may still record an event.
        OddRoom.Services.Sdk.AppServices.Shutdown();
        return 0;
    }

    /// <summary>A start that cannot work: the reason on standard error, then on the message screen when a window can open.</summary>
    private static int ShowProblem(StartupProblem problem, DesktopOptions options)
    {
        Console.Error.WriteLine(problem.Summary);
        try
        {
            var size = new WindowPlacement().WithCommandLine(options);
            using var window = new RaylibWindow(size.Width, size.Height, Title, fullscreen: false);
            MessageScreen.Show(window, "OddRoom cannot start", problem.Lines, options.ScreenshotPath);
        }
        catch (InvalidOperationException ex)
        {
            // No display: the line above is all the player gets.
            Console.Error.WriteLine("OddRoom: " + ex.Message);
        }
        return problem.ExitCode;
    }

    private static void ReportFirstFrame(RaylibRenderer renderer, Logger log)
    {
        if (renderer.FramesPresented != 1) return;
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        log.Info($"First frame presented {since.TotalMilliseconds:F0} ms after the process started");
    }
}
