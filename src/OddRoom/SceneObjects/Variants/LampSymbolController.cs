using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Variants;

/// <summary>One dial of the lamp-symbols safe: a tap turns it to its item's next sign and tells the safe whether the sign is right.</summary>
public sealed class LampSymbolController : BaseItemController
{
    /// <summary>Its slot in the safe's answer row, 0 to 5.</summary>
    public int index;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (gameItem is null) return;
        gameItem.SortVariants();
        gameItem.LoadActualSprite(rend);
        GetComponentInParent<LampSymbolsController>()?.SetSelection(index, gameItem.IsSelectedVariantCorrect());
    }

    public override void OnItemClick()
    {
        audioManager?.PlaySound(Constants.SOUND_SWITCH);
        if (gameItem is null) return;
        gameItem.ChangeVariant(rend);
        GetComponentInParent<LampSymbolsController>()?.SetSelection(index, gameItem.IsSelectedVariantCorrect());
        gameItem.Update();
    }
}
