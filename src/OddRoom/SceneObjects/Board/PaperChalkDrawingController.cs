/*
 * Swaps the sheet's sprite once the charcoal item counts as used. A tap with the charcoal only
 * plays a sound and marks the item. The swap itself comes from a check run on the first frame and
 * on every later one, so charcoal used on an earlier visit shows the drawing from the start.
 */
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Board;

/// <summary>A sheet that shows its hidden drawing once the charcoal has been rubbed over it (the charcoal used).</summary>
public sealed class PaperChalkDrawingController : BaseController
{
    public int charocalItemId = 49;
    public Sprite? spriteToShow;

    private GameItem? charocalItem;
    private SpriteRenderer? rend;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        rend = GetComponent<SpriteRenderer>();
        charocalItem = gameManager?.FindGameItemById(charocalItemId);
        ShowWhenRevealed();
    }

    protected override void OnFrame() => ShowWhenRevealed();

    public override void OnItemClick()
    {
        if (toolboxManager?.GetSelectedGameItem() is null) return;
        if (!IsToolboxItemSelected(charocalItemId))
        {
            RefuseSelectedItem();
            return;
        }
        audioManager?.PlaySound(Constants.SOUND_REVEAL);
        toolboxManager?.SetSelectedGameItemUsed();
    }

    public override bool CanUseItem(GameItem item) => item.id == charocalItemId;

    private void ShowWhenRevealed()
    {
        // All three flags must hold: charcoal collected but not yet used leaves the old sprite.
        if (rend is not null && spriteToShow is not null && charocalItem is { isVisible: true, hasBeenCollected: true, hasBeenUsed: true })
            rend.Sprite = spriteToShow;
    }
}
