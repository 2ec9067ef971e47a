using System.Numerics;
using OddRoom.Engine.Physics;
using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Unicorn;

/// <summary>
/// The bone the unicorn drops: a loose physics body that falls and rests, and keeps its place
/// across visits until it is picked up. Its item's position is its last world position.
/// </summary>
public sealed class Bone : SimpleCollectItemController
{
    // Closer than this counts as the same place: a bone settling by a rounding error is not a move.
    private const float SamePlace = 1e-4f;

    private RigidBody2D? body;
    private bool wasResting;

    public override bool VisibilityRule() => true;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        body = GetComponent<RigidBody2D>();
        // A spawned bone is a revealed one; saved at once so a quit before it lands still finds it.
        // The unicorn has done so when it dropped the bone; a bone put back needs nothing.
        if (gameItem is { hasAlreadyBeenRevealed: false })
        {
            gameItem.hasAlreadyBeenRevealed = true;
            UpdateGameItemPosition();
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var resting = body is { IsResting: true };
        // Where it came to rest is saved then, not only when the scene goes away.
        if (resting && !wasResting && !IsSavedHere()) UpdateGameItemPosition();
        wasResting = resting;
    }

    protected override void OnDestroy()
    {
        if (!IsSavedHere()) UpdateGameItemPosition();
    }

    /// <summary>Stores the bone's world position in its item and saves it.</summary>
    public void UpdateGameItemPosition()
    {
        if (gameItem is null) ReloadGameItem();
        if (gameItem is null) return;
        gameItem.position = Object.Position;
        gameItem.Update();
    }

    private bool IsSavedHere()
    {
        if (gameItem is null) ReloadGameItem();
        return gameItem is not null && Vector3.DistanceSquared(gameItem.position, Object.Position) <= SamePlace * SamePlace;
    }
}
