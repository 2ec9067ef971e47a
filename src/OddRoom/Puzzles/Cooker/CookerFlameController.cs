using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The cooker burner: always there to be tapped, its flame drawn only while lit. The matches light
/// it while its knob is on; they stay in hand, so they light it again any number of times.
/// </summary>
public sealed class CookerFlameController : BaseItemController
{
    public CookerButtonController? button;
    public int matchesItemId = 38;
    private GameItem? matchesItem;

    protected override void OnFirstFrame()
    {
        // The burner is always item 59, whatever the scene says.
        gameItemId = 59;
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
        if (button is not null && button.IsCookerActive() && gameItem is { isActive: false })
        {
            gameItem.isActive = true;
            gameItem.Update();
            audioManager?.PlaySound(Constants.SOUND_FLAME_FIRE_UP);
        }
    }

    // The matches light it only while the knob is on and it is out.
    public override bool CanUseItem(GameItem item) =>
        matchesItem is not null && item.id == matchesItem.id && button is not null && button.IsCookerActive() && gameItem is { isActive: false };

    private void ShowFlame()
    {
        if (rend is not null) rend.Enabled = BurnerRules.IsLit(gameItem);
    }
}
