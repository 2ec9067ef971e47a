/*
 * Sums the held arrow keys into a direction and shifts the object by speed times frame time, so
 * the pace doesn't depend on frame rate.
 */
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;

namespace OddRoom.Interaction;

/// <summary>Moves its object with the arrow keys: a development aid for placing things.</summary>
public sealed class ItemMoveControl : Component
{
    public float speed = 1.5f;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var move = Vector3.Zero;
        if (input.IsKeyHeld(Key.Left)) move -= Vector3.UnitX;
        if (input.IsKeyHeld(Key.Right)) move += Vector3.UnitX;
        if (input.IsKeyHeld(Key.Up)) move += Vector3.UnitY;
        if (input.IsKeyHeld(Key.Down)) move -= Vector3.UnitY;
        // Opposite keys cancel out. The sum isn't normalised, so Right and Up together move about
        // 2.12 units per second at speed 1.5.
        if (move != Vector3.Zero) Object.Position += move * speed * Time.DeltaTime;
    }
}
