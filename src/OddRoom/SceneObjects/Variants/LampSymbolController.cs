using OddRoom.State;

namespace OddRoom.SceneObjects.Variants;

/// <summary>One of the safe's six sign dials (index 0 to 5); it clicks like a switch.</summary>
public sealed class LampSymbolController : VariantDialController
{
    protected override string TapSound => Constants.SOUND_SWITCH;
}
