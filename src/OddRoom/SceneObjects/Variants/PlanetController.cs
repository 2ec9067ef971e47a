using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Variants;

/// <summary>One planet dial of the planet box: a tap turns it to its item's next look and tells the box whether the look is right.</summary>
public sealed class PlanetController : BaseItemController
{
    /// <summary>Its slot in the box's answer row, 0 to 7.</summary>
    public int index;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (gameItem is null) return;
        gameItem.SortVariants();
        gameItem.LoadActualSprite(rend);
        GetComponentInParent<PlanetBoxController>()?.SetSelection(index, gameItem.IsSelectedVariantCorrect());
    }

    public override void OnItemClick()
    {
        audioManager?.PlaySound(Constants.SOUND_BUTTON_TAP);
        if (gameItem is null) return;
        gameItem.ChangeVariant(rend);
        GetComponentInParent<PlanetBoxController>()?.SetSelection(index, gameItem.IsSelectedVariantCorrect());
        gameItem.Update();
    }
}
