using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>The oven burner at the back of the oven: tappable while the door is open, drawn only while lit; the matches light it while the oven knob is on.</summary>
public sealed class OvenFlameController : BaseItemController
{
    public OvenButtonController? ovenButton;
    public int matchesItemId = 38;
    private GameItem? matchesItem;

    protected override void OnFirstFrame()
    {
        // The burner is always item 37, whatever the scene says.
        gameItemId = 37;
        base.OnFirstFrame();
        matchesItem = gameManager?.FindGameItemById(matchesItemId);
        ShowFlame();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        ShowFlame();
    }

    public override bool VisibilityRule() => gameItem is { isVisible: true };

    public override void OnItemClick()
    {
        var selected = toolboxManager?.GetSelectedGameItem();
        if (selected is null || matchesItem is null) return;
        if (selected.id != matchesItem.id)
        {
            RefuseSelectedItem();
            return;
        }
        if (ovenButton is not null && ovenButton.IsOvenActive() && gameItem is { isActive: false })
        {
            gameItem.isActive = true;
            gameItem.Update();
            audioManager?.PlaySound(Constants.SOUND_FLAME_FIRE_UP);
        }
    }

    public override bool CanUseItem(GameItem item) =>
        matchesItem is not null && item.id == matchesItem.id && ovenButton is not null && ovenButton.IsOvenActive() && gameItem is { isActive: false };

    private void ShowFlame()
    {
        if (rend is not null) rend.Enabled = BurnerRules.IsLit(gameItem);
    }
}
