using OddRoom.Engine.Core;

namespace OddRoom.Puzzles;

/// <summary>One cell of the flower shelf: a trigger box that tells a flower entering it which cell it is.</summary>
public sealed class FlowerGridCollider : Component
{
    /// <summary>The cell number, 0 to 7.</summary>
    public int position;
}
