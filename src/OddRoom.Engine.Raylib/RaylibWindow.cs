using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>The desktop window: opening, closing, the letterboxed viewport, placement and borderless fullscreen.</summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;

    /// <param name="targetFps">Frames per second to pace to; 0 runs unpaced (benchmarks).</param>
    public RaylibWindow(int width, int height, string title, bool fullscreen, int? x = null, int? y = null, int targetFps = 60)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: sprite and glyph edges are soft in their own alpha, so it would only cost fill rate.
        // raylib carries on after a failed start and crashes inside InitWindow, so look first.
        if (!HasDisplay()) throw new InvalidOperationException("No window can be opened: there is no display (DISPLAY or WAYLAND_DISPLAY is not set)");
        // Hidden until its size fits the monitor: a size beyond the screen ends in an X error.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (targetFps > 0 ? ConfigFlags.VSyncHint : 0));
        RL.InitWindow(Math.Min(width, SafeStartWidth), Math.Min(height, SafeStartHeight), title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("No window could be opened");
        var monitor = RL.GetCurrentMonitor();
        (width, height) = FitToMonitor(width, height, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (width != RL.GetScreenWidth() || height != RL.GetScreenHeight()) RL.SetWindowSize(width, height);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetWindowMinSize(320, 180);
        // Esc belongs to the game (menu and back), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(targetFps);
        _open = true;
        if (x is { } px && y is { } py && IsOnSomeMonitor(px, py, width, height)) RL.SetWindowPosition(px, py);
        WindowedBounds = (X, Y, Width, Height);
        if (fullscreen) ToggleFullscreen();
    }

    private const int SafeStartWidth = 1280;
    private const int SafeStartHeight = 720;

    /// <summary>A window size that the monitor can show: each side at most the monitor's; a monitor of unknown size (0) gets at most 1280x720.</summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight) =>
        (Math.Min(width, monitorWidth > 0 ? monitorWidth : SafeStartWidth), Math.Min(height, monitorHeight > 0 ? monitorHeight : SafeStartHeight));

    /// <summary>Whether a window can be asked for: on Linux and the BSDs an X or Wayland display must be named.</summary>
    public static bool HasDisplay() =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The letterboxed game area for the window's current size.</summary>
    public Viewport Viewport => Viewport.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());

    public bool IsCloseRequested => RL.WindowShouldClose();

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public int X => (int)RL.GetWindowPosition().X;

    public int Y => (int)RL.GetWindowPosition().Y;

    /// <summary>Where the window was and how big while last windowed (what to remember between runs).</summary>
    public (int X, int Y, int Width, int Height) WindowedBounds { get; private set; }

    /// <summary>Borderless fullscreen: raylib's exclusive mode is fragile on Linux.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) TrackWindowedBounds();
        RL.ToggleBorderlessWindowed();
    }

    /// <summary>Notes the window's bounds while it is windowed; called once a frame.</summary>
    public void TrackWindowedBounds()
    {
        if (!IsFullscreen) WindowedBounds = (X, Y, Width, Height);
    }

    /// <summary>Seconds the last frame took, as raylib measured it.</summary>
    public float FrameTime => RL.GetFrameTime();

    private static bool IsOnSomeMonitor(int x, int y, int width, int height)
    {
        // At least a corner's worth of the title bar must be on a monitor, or the window is lost.
        for (var m = 0; m < RL.GetMonitorCount(); m++)
        {
            var p = RL.GetMonitorPosition(m);
            var w = RL.GetMonitorWidth(m);
            var h = RL.GetMonitorHeight(m);
            if (x + Math.Min(width, 100) > p.X && x < p.X + w - 50 && y >= p.Y - 10 && y < p.Y + h - 50) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.CloseWindow();
    }
}
