using System.Numerics;
using OddRoom.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>Mouse, first touch and keyboard from raylib, in the game screen's pixels (the letterboxed view).</summary>
public sealed class RaylibInput : IInputSource
{
    private readonly RaylibWindow _window;

    public RaylibInput(RaylibWindow window) => _window = window;

    public Vector2 PointerPosition { get; private set; }

    public bool IsPrimaryHeld { get; private set; }

    public bool IsKeyHeld(Key key) => key switch
    {
        Key.Space => RL.IsKeyDown(KeyboardKey.Space),
        Key.Left => RL.IsKeyDown(KeyboardKey.Left),
        Key.Right => RL.IsKeyDown(KeyboardKey.Right),
        Key.Up => RL.IsKeyDown(KeyboardKey.Up),
        Key.Down => RL.IsKeyDown(KeyboardKey.Down),
        Key.R => RL.IsKeyDown(KeyboardKey.R),
        Key.Escape => RL.IsKeyDown(KeyboardKey.Escape),
        Key.F11 => RL.IsKeyDown(KeyboardKey.F11),
        Key.Enter => RL.IsKeyDown(KeyboardKey.Enter) || RL.IsKeyDown(KeyboardKey.KpEnter),
        Key.LeftAlt => RL.IsKeyDown(KeyboardKey.LeftAlt),
        Key.RightAlt => RL.IsKeyDown(KeyboardKey.RightAlt),
        _ => false,
    };

    public void Poll()
    {
        var viewport = _window.Viewport;
        // The first touch counts as the pointer.
        var touching = RL.GetTouchPointCount() > 0;
        var raw = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        PointerPosition = new Vector2(raw.X - viewport.X, raw.Y - viewport.Y);
        IsPrimaryHeld = touching || RL.IsMouseButtonDown(MouseButton.Left);
    }
}
