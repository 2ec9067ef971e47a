using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// A burner of the cooker or the oven: its flame drawn only while lit. The matches light it while
/// its knob is on; they stay in hand, so they light it again any number of times. Any other item
/// is refused.
/// </summary>
public abstract class BurnerController : BaseItemController
{
    public int matchesItemId = 38;
    private GameItem? matchesItem;

    /// <summary>The burner's own item, whatever the scene says.</summary>
    protected abstract int BurnerItemId { get; }

    /// <summary>The knob that must be on for the matches to light it.</summary>
    protected abstract KnobController? Knob { get; }

    protected override void OnFirstFrame()
    {
        gameItemId = BurnerItemId;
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
        if (CanLight())
        {
            gameItem!.isActive = true;
            gameItem.Update();
            audioManager?.PlaySound(Constants.SOUND_FLAME_FIRE_UP);
        }
    }

    // The matches light it only while the knob is on and it is out.
    public override bool CanUseItem(GameItem item) => matchesItem is not null && item.id == matchesItem.id && CanLight();

    private bool CanLight() => Knob is { } knob && knob.IsKnobOn() && gameItem is { isActive: false };

    private void ShowFlame()
    {
        if (rend is not null) rend.Enabled = BurnerRules.IsLit(gameItem);
    }
}
