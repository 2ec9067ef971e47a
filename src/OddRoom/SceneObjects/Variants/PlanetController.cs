using OddRoom.State;

namespace OddRoom.SceneObjects.Variants;

/// <summary>One of the planet box's eight planet dials (index 0 to 7); it taps like a button.</summary>
public sealed class PlanetController : VariantDialController
{
    protected override string TapSound => Constants.SOUND_BUTTON_TAP;
}
