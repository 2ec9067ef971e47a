using System.Numerics;

namespace OddRoom.Engine.Input;

/// <summary>
/// A device backend read once at the start of each frame: where the pointer is (screen pixels,
/// origin top-left), whether the primary button (or the first touch) is held, which keys are held.
/// </summary>
public interface IInputSource
{
    Vector2 PointerPosition { get; }

    bool IsPrimaryHeld { get; }

    bool IsKeyHeld(Key key);

    /// <summary>Called once per frame before the state is read.</summary>
    void Poll();
}
