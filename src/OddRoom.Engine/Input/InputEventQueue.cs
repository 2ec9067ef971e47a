using System.Numerics;

namespace OddRoom.Engine.Input;

/// <summary>What happened at the window: the pointer moved, the primary button or a key went down or up.</summary>
public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
}

/// <summary>One window event. <see cref="Position"/> counts for pointer moves, <see cref="Key"/> for key events.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = default)
{
    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);

    public static InputEvent Down() => new(InputEventKind.PointerDown);

    public static InputEvent Up() => new(InputEventKind.PointerUp);

    public static InputEvent KeyPress(Key key) => new(InputEventKind.KeyDown, Key: key);

    public static InputEvent KeyRelease(Key key) => new(InputEventKind.KeyUp, Key: key);
}

/// <summary>
/// The window's input events in the order they came, replayed as one state per frame. The frame
/// only sees states, so a press and a release that both land between two frames would cancel
/// out; here each frame takes the events up to the first that would change again something this
/// frame already changed (the button, or the same key), and leaves the rest for the next frames.
/// A move after a press or release also waits for the next frame, so the press is routed where it
/// happened. Frames therefore take consecutive runs of the queue: nothing is lost and nothing is
/// reordered. Moves in a row are kept as the last of them.
/// <para>Events are added by the window on the main thread while it polls, between frames.</para>
/// </summary>
public sealed class InputEventQueue : IInputSource
{
    private readonly List<InputEvent> _pending = new();
    private int _head;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _changedThisFrame = new();

    public Vector2 PointerPosition { get; private set; }

    public bool IsPrimaryHeld { get; private set; }

    /// <summary>Events not yet handed to a frame.</summary>
    public int PendingCount => _pending.Count - _head;

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public void Add(InputEvent e)
    {
        if (e.Kind == InputEventKind.PointerMove && PendingCount > 0 && _pending[^1].Kind == InputEventKind.PointerMove)
            _pending[^1] = e;
        else
            _pending.Add(e);
    }

    /// <summary>Applies the next frame's share of the queue.</summary>
    public void Poll()
    {
        _changedThisFrame.Clear();
        var buttonChanged = false;
        while (_head < _pending.Count && TryApply(_pending[_head], ref buttonChanged)) _head++;
        if (_head == _pending.Count)
        {
            _pending.Clear();
            _head = 0;
        }
        else if (_head > 256)
        {
            _pending.RemoveRange(0, _head);
            _head = 0;
        }
    }

    // False when the event has to wait for the next frame.
    private bool TryApply(InputEvent e, ref bool buttonChanged)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                // After a press or release the pointer stays where it happened for this frame.
                if (buttonChanged) return false;
                PointerPosition = e.Position;
                return true;
            case InputEventKind.PointerDown or InputEventKind.PointerUp:
                var held = e.Kind == InputEventKind.PointerDown;
                if (held == IsPrimaryHeld) return true;
                if (buttonChanged) return false;
                IsPrimaryHeld = held;
                buttonChanged = true;
                return true;
            default:
                var down = e.Kind == InputEventKind.KeyDown;
                if (down == _held.Contains(e.Key)) return true;
                if (!_changedThisFrame.Add(e.Key)) return false;
                if (down) _held.Add(e.Key);
                else _held.Remove(e.Key);
                return true;
        }
    }
}
