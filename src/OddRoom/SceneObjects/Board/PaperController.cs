using System.Numerics;
using OddRoom.Engine.Input;
using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Board;

/// <summary>
/// A paper on the board: shown once its item is collected and used (pinned), then dragged within
/// the board's bounds. Its place is its item's position, in the board's local space, at z -1.
/// </summary>
public sealed class PaperController : BaseItemController, IPointerDragReceiver
{
    private const float PaperZ = -1f;

    public Vector2 min = new(-5.19f, -2.76f);

    public Vector2 max = new(4.34f, 3.4f);

    private Vector3 parentPosition;
    private Vector3 parentScale;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CalculateRelativeToParent();
        if (gameItem is not null) Object.LocalPosition = new Vector3(gameItem.position.X, gameItem.position.Y, PaperZ);
    }

    public override bool VisibilityRule() => gameItem is { isVisible: true, hasBeenCollected: true, hasBeenUsed: true };

    /// <summary>Takes the board's placement and shifts the drag bounds by it.</summary>
    public void CalculateRelativeToParent()
    {
        var board = Object.Parent;
        parentScale = board?.LocalScale ?? Vector3.One;
        parentPosition = board?.Position ?? Vector3.Zero;
        (min, max) = PaperBounds.Shift(min, max, parentPosition);
    }

    /// <summary>The refresh of every frame, once, now: the board calls it when it pins this paper.</summary>
    public void Refresh() => RefreshGameItem();

    public override void OnItemClick() { }

    public void OnPointerDrag()
    {
        var pointer = Runtime.Pointer.WorldPosition(10);
        var point = PaperBounds.Clamp(new Vector2(pointer.X, pointer.Y), min, max, parentScale);
        Object.Position = new Vector3(point, PaperZ);
        if (gameItem is null) return;
        // Saved only when the paper really moved: holding still, or pushing against a bound,
        // writes nothing.
        var local = Object.LocalPosition;
        if (local == gameItem.position) return;
        gameItem.position = local;
        gameItem.Update();
    }
}
