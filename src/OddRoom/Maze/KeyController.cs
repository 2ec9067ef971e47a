using OddRoom.Engine.Physics;
using OddRoom.Flow;
using OddRoom.State;

namespace OddRoom.Maze;

/// <summary>
/// On the avatar: meeting the key unlocks the chest, moves it to its next look, saves it and
/// leaves the maze. It acts once; touching the key again while the room loads does nothing.
/// </summary>
public sealed class KeyController : Engine.Core.Component, ITriggerEnterReceiver
{
    public const string MazeKeyTag = "MazeKey";

    public int chestItemId = 68;

    private GameItem? chestItem;
    private bool hasReachedKey;

    protected override void OnFirstFrame() => chestItem = GameManager.instance?.FindGameItemById(chestItemId);

    public void OnTriggerEnter(Collider2D other)
    {
        if (other.Object.Tag != MazeKeyTag || hasReachedKey) return;
        hasReachedKey = true;
        if (chestItem is null) Runtime.Log.Error($"{Describe()}: no chest item {chestItemId} to unlock");
        // A chest the key has already unlocked (a maze entered again after a cut-short return) only lets the avatar out.
        else if (!chestItem.isActive)
        {
            chestItem.isActive = true;
            if (chestItem.GetSpriteVariants() is { Length: > 0 } variants && variants.Any(v => v is not null)) chestItem.SelectNextVariant();
            chestItem.Update();
        }
        GameFlowManager.instance?.GoBack();
    }
}
