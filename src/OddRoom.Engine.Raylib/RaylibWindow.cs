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
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (targetFps > 0 ? ConfigFlags.VSyncHint : 0));
        RL.InitWindow(width, height, title);
        RL.SetWindowMinSize(320, 180);
        // Esc belongs to the game (menu and back), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(targetFps);
        _open = true;
        if (x is { } px && y is { } py && IsOnSomeMonitor(px, py, width, height)) RL.SetWindowPosition(px, py);
        WindowedBounds = (X, Y, Width, Height);
        if (fullscreen) ToggleFullscreen();
    }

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
