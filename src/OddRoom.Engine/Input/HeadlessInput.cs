using System.Numerics;

namespace OddRoom.Engine.Input;

/// <summary>An input source that tests drive by hand: move the pointer, hold and release the button and keys.</summary>
public sealed class HeadlessInput : IInputSource
{
    private readonly HashSet<Key> _held = new();

    public Vector2 PointerPosition { get; set; }

    public bool IsPrimaryHeld { get; set; }

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public void HoldKey(Key key) => _held.Add(key);

    public void ReleaseKey(Key key) => _held.Remove(key);

    public void Poll() { }
}
