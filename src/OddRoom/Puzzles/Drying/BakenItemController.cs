using OddRoom.Engine.Data;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The plant's spot on the oven rack: tapped with the fresh plant it takes it in; shutting the
/// door on the lit oven dries it (with a glow and a sizzle to say so); tapped again the dried
/// plant goes back to the toolbox.
/// </summary>
public sealed class BakenItemController : BaseController
{
    public int jaanquaplantItemId = 28;
    public int flameItemId = 37;
    private GameItem? jaanquaplantItem;
    private GameItem? flameItem;

    /// <summary>Shown over the oven when the plant dries, so the player sees it happen through the shut door.</summary>
    public Template? driedEffect;

    private SpriteRenderer? _rend;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _rend = GetComponent<SpriteRenderer>();
        LookUp();
        ShowPlant();
    }

    protected override void OnFrame() => ShowPlant();

    public override void OnItemClick()
    {
        var selected = toolboxManager?.GetSelectedGameItem();
        if (jaanquaplantItem is not null && IsToolboxItemSelected(jaanquaplantItem) && !IsPlantDried())
        {
            toolboxManager!.SetSelectedGameItemUsed();
            jaanquaplantItem.LoadActualSprite(_rend);
        }
        else if (DryingRules.CanTakeBack(jaanquaplantItem))
        {
            audioManager?.PlaySound(Constants.SOUND_VANISH);
            jaanquaplantItem!.hasBeenUsed = false;
            jaanquaplantItem.Update();
        }
        else if (selected is not null)
        {
            // The dried plant, or anything else: it does not go in here.
            RefuseSelectedItem();
        }
    }

    // Taking the dried plant back works with any hand; only the fresh plant is put to use here.
    public override bool CanUseItem(GameItem item) =>
        jaanquaplantItem is not null && item.id == jaanquaplantItem.id && !IsPlantDried();

    /// <summary>Called as the door shuts: a fresh plant lying in the lit oven dries.</summary>
    public void DryPlant()
    {
        // The door may shut (at its start-up) before this spot's first frame.
        if (jaanquaplantItem is null || flameItem is null) LookUp();
        _rend ??= GetComponent<SpriteRenderer>();
        // What the spot shows is what is in the oven, also before its own first frame.
        ShowPlant();
        if (IsPlantDried()) return;
        if (_rend is null) return;
        if (!DryingRules.Dry(jaanquaplantItem, flameItem, _rend.Sprite is not null)) return;
        jaanquaplantItem!.LoadActualSprite(_rend);
        jaanquaplantItem.Update();
        audioManager?.PlaySound(Constants.SOUND_PLANT_DRIED);
        if (driedEffect is not null) Runtime.Instantiate(driedEffect, Object.Position, Object.Rotation);
    }

    public bool IsPlantDried() => DryingRules.IsDried(jaanquaplantItem);

    private void LookUp()
    {
        gameManager ??= GameManager.instance;
        jaanquaplantItem = gameManager?.FindGameItemById(jaanquaplantItemId);
        flameItem = gameManager?.FindGameItemById(flameItemId);
    }

    private void ShowPlant()
    {
        if (DryingRules.IsInOven(jaanquaplantItem)) jaanquaplantItem!.LoadActualSprite(_rend);
        else if (_rend is not null) _rend.Sprite = null;
    }
}
