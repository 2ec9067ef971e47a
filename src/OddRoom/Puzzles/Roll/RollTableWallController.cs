using OddRoom.Engine.Core;
using OddRoom.Interaction;

namespace OddRoom.Puzzles;

/// <summary>
/// The small rolling table on the wall, showing what lies on its mat as the close-up has it: the
/// laid-out paper and its filling until the roll is rolled, then the Koopaloo smoke until it is
/// taken. Nothing on the wall changes the roll, so the saved roll is read once, when it starts.
/// It takes no taps (the wall's hotspot does).
/// </summary>
public sealed class RollTableWallController : BaseController
{
    public int koopalooSmokeId = 65;
    public SceneObject? paper;
    public SceneObject? filling;
    public SceneObject? koopalooSmoke;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var model = RollPuzzleManager.ReadSavedModel();
        var rolling = !model.hasBeenSmokeRolled;
        paper?.SetActive(rolling && model.isCigarettePaperActive);
        filling?.SetActive(rolling && model.isTobaccoActive);
        koopalooSmoke?.SetActive(RollRules.IsResultWaiting(model, gameManager?.FindGameItemById(koopalooSmokeId)));
    }

    public override void OnItemClick() { }
}
