using System.Numerics;
using OddRoom.Interaction;

namespace OddRoom.Puzzles;

/// <summary>The cooked Blumumbo, placed where the pot stood: an ordinary pickup that shows until it has been used.</summary>
public sealed class Blumumbo : SimpleCollectItemController
{
    public float scale = 1;

    protected override void OnCreate()
    {
        base.OnCreate();
        Object.LocalScale = new Vector3(scale, scale, scale);
    }

    public override bool VisibilityRule() => gameItem is { hasBeenUsed: false };

    /// <summary>Gives a new copy its size (the pot sets it right after making the copy).</summary>
    public void SetScale(float newScale)
    {
        scale = newScale;
        Object.LocalScale = new Vector3(scale, scale, scale);
        baseScale = Object.LocalScale;
    }
}
