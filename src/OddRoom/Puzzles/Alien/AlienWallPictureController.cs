using OddRoom.Engine.Data;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>The framed portrait: always the look of its item (grey, then coloured once the worms are in order).</summary>
public sealed class AlienWallPictureController : BaseController
{
    [NotInScene]
    public int gameItemId = 67;
    private SpriteRenderer? rndr;
    private GameItem? gameItem;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        rndr = GetComponent<SpriteRenderer>();
        ShowVariant();
    }

    protected override void OnFrame() => ShowVariant();

    /// <summary>Looking is all it does.</summary>
    public override void OnItemClick()
    {
    }

    private void ShowVariant()
    {
        gameItem = gameManager?.FindGameItemById(gameItemId);
        gameItem?.SetSpriteVariant(gameItem.selectedVariant, rndr);
    }
}
