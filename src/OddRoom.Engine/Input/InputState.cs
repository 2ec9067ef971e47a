using System.Numerics;

namespace OddRoom.Engine.Input;

/// <summary>
/// What the input devices did this frame, as components ask it: held keys, keys that went down
/// this frame, the pointer and its primary button. Updated once at the start of each frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly Key[] _allKeys = Enum.GetValues<Key>();

    internal InputState(IInputSource source) => Source = source;

    public IInputSource Source { get; }

    public Vector2 PointerPosition { get; private set; }

    public bool IsPrimaryHeld { get; private set; }

    /// <summary>The primary button (or first touch) went down this frame.</summary>
    public bool IsPrimaryDown { get; private set; }

    /// <summary>The primary button went up this frame.</summary>
    public bool IsPrimaryUp { get; private set; }

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    /// <summary>The key went down this frame.</summary>
    public bool IsKeyDown(Key key) => _down.Contains(key);

    internal void Update()
    {
        Source.Poll();
        PointerPosition = Source.PointerPosition;
        var held = Source.IsPrimaryHeld;
        IsPrimaryDown = held && !IsPrimaryHeld;
        IsPrimaryUp = !held && IsPrimaryHeld;
        IsPrimaryHeld = held;
        _down.Clear();
        foreach (var key in _allKeys)
        {
            var now = Source.IsKeyHeld(key);
            if (now && !_held.Contains(key)) _down.Add(key);
            if (now) _held.Add(key);
            else _held.Remove(key);
        }
    }
}
