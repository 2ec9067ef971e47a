using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Sink;

/// <summary>The water in the basin: tapped with the glass, it fills the glass and is gone for good.</summary>
public sealed class SinkController : BaseItemController
{
    public int glassItemId;
    private GameItem? glassItem;

    /// <summary>The glass's variant once filled.</summary>
    public const int FilledGlassVariant = 1;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        glassItem = gameManager?.FindGameItemById(glassItemId);
    }

    public override bool CanUseItem(GameItem item) => glassItem is not null && item.id == glassItem.id;

    public override void OnItemClick()
    {
        if (toolboxManager?.GetSelectedGameItem() is null) return;
        if (glassItem is null || !IsToolboxItemSelected(glassItem))
        {
            RefuseSelectedItem();
            return;
        }
        // The glass stays selected: it is filled, not spent.
        glassItem.selectedVariant = FilledGlassVariant;
        glassItem.Update();
        if (gameItem is not null)
        {
            gameItem.hasBeenCollected = true;
            gameItem.Update();
        }
        audioManager?.PlaySound(Constants.SOUND_WATER_JUG_FILL);
    }
}
