using System.Numerics;
using OddRoom.Engine.Data;
using OddRoom.Engine.Input;
using OddRoom.Engine.Physics;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// An ingredient floating above the pot: it follows the pointer while dragged, and when it
/// touches the pot's inside it vanishes into it and its item is spent.
/// </summary>
public sealed class PotItemController : BaseController, IPointerDragReceiver, ICollisionBeginReceiver
{
    // The pointer's depth in front of the camera: the camera stands 10 before the room's plane.
    private const float DragDepth = 10f;

    public int gameItemId;
    public string potColliderTag = "";
    public Template? destroyEffect;
    private GameItem? gameItem;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        gameManager ??= GameManager.instance;
        gameItem ??= gameManager?.FindGameItemById(gameItemId);
    }

    public GameItem? GetGameItem() => gameItem ??= (gameManager ?? GameManager.instance)?.FindGameItemById(gameItemId);

    public void OnPointerDrag()
    {
        if (Runtime.Pointer.TryGetWorldPosition(DragDepth, out var world)) Object.Position = world;
    }

    public void OnCollisionBegin(Collider2D other)
    {
        if (Object.IsDestroyPending || string.IsNullOrEmpty(potColliderTag) || other.Object.Tag != potColliderTag) return;
        if (destroyEffect is not null) Runtime.Instantiate(destroyEffect, Object.Position, Object.Rotation);
        audioManager?.PlaySound(Constants.SOUND_MAZE_VANISH);
        if (GetGameItem() is { } item)
        {
            item.hasBeenUsed = true;
            item.Update();
            if (IsToolboxItemSelected(item)) toolboxManager?.SetSelectedGameItemUsed();
        }
        Runtime.Destroy(Object);
    }

    /// <summary>A tap on a floating ingredient does nothing; it is there to be dragged.</summary>
    public override void OnItemClick() { }
}
