using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>The desktop window: opening, closing, the letterboxed viewport and borderless fullscreen.</summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;

    public RaylibWindow(int width, int height, string title, bool fullscreen)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, title);
        RL.SetWindowMinSize(320, 180);
        // Esc belongs to the game (menu and back), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(60);
        _open = true;
        if (fullscreen) ToggleFullscreen();
    }

    /// <summary>The letterboxed game area for the window's current size.</summary>
    public Viewport Viewport => Viewport.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());

    public bool IsCloseRequested => RL.WindowShouldClose();

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen: raylib's exclusive mode is fragile on Linux.</summary>
    public void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    /// <summary>Seconds the last frame took, as raylib measured it.</summary>
    public float FrameTime => RL.GetFrameTime();

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.CloseWindow();
    }
}
