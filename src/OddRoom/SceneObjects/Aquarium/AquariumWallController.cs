using OddRoom.Engine.Core;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Aquarium;

/// <summary>
/// The aquarium on the wall, showing what its close-up shows: the empty clay pot until the octopus
/// moves in, then the octopus small or (once it has eaten) big, and the blue vial on the lid until
/// it is taken. It takes no taps (the wall's hotspot does) and never writes.
/// </summary>
public sealed class AquariumWallController : BaseController
{
    public int octopusId = AquariumRules.OctopusId;
    public int blumumboId = AquariumRules.BlumumboId;
    public int blueGlassvialId = AquariumRules.BlueGlassvialId;
    public SceneObject? emptyPot;
    public SceneObject? octopusSmall;
    public SceneObject? octopusBig;
    public SceneObject? vial;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Show();
    }

    protected override void OnFrame() => Show();

    public override void OnItemClick() { }

    private void Show()
    {
        var state = AquariumRules.StateOf(gameManager?.FindGameItemById(octopusId), gameManager?.FindGameItemById(blumumboId));
        emptyPot?.SetActive(state == AquariumState.Empty);
        octopusSmall?.SetActive(state == AquariumState.OctopusIn);
        octopusBig?.SetActive(state == AquariumState.BigOctopus);
        vial?.SetActive(gameManager?.FindGameItemById(blueGlassvialId) is { isVisible: true, hasBeenCollected: false });
    }
}
