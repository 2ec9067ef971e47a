using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>The oven door: an ordinary door that creaks like an oven, and shutting it dries what lies in the hot oven.</summary>
public sealed class OvenDoorController : OpenableItemController
{
    public BakenItemController? bakenItem;

    public override void OnClose() => bakenItem?.DryPlant();

    public override void PlayOpenCloseSound() => audioManager?.PlaySound(Constants.SOUND_OVEN_DOORS);
}
