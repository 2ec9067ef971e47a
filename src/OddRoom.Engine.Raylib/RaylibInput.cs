using System.Numerics;
using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// Mouse, first touch and keyboard from the window, in the game screen's pixels (the letterboxed
/// view). The window's events are queued as they come and replayed a frame at a time, so a click
/// or key tap shorter than a frame still makes one press and one release. Where the events cannot
/// be heard (a raylib build without its symbol table), raylib's per-frame state is read instead.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly RaylibWindow _window;
    private readonly InputEventQueue? _events;

    public RaylibInput(RaylibWindow window, Logger? log = null)
    {
        _window = window;
        var queue = new InputEventQueue();
        var start = RL.GetMousePosition();
        queue.Add(InputEvent.Move(start));
        if (GlfwEventHook.TryInstall(queue, out var reason))
        {
            _events = queue;
            log?.Info("Input: window events are queued");
        }
        else
        {
            log?.Warning($"Input: window events cannot be queued ({reason}); a click shorter than a frame may be lost");
        }
    }

    /// <summary>True when the window's events are queued rather than read as per-frame state.</summary>
    public bool IsQueued => _events is not null;

    public Vector2 PointerPosition { get; private set; }

    public bool IsPrimaryHeld { get; private set; }

    public bool IsKeyHeld(Key key)
    {
        if (_events is not null) return _events.IsKeyHeld(key);
        foreach (var code in RaylibKeys.Codes(key))
            if (RL.IsKeyDown(code)) return true;
        return false;
    }

    public void Poll()
    {
        var viewport = _window.Viewport;
        Vector2 raw;
        if (_events is not null)
        {
            _events.Poll();
            raw = _events.PointerPosition;
            IsPrimaryHeld = _events.IsPrimaryHeld;
        }
        else
        {
            // The first touch counts as the pointer.
            var touching = RL.GetTouchPointCount() > 0;
            raw = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
            IsPrimaryHeld = touching || RL.IsMouseButtonDown(MouseButton.Left);
        }
        PointerPosition = new Vector2(raw.X - viewport.X, raw.Y - viewport.Y);
    }
}
