using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// Shows the roll as its model has it: each layer while it is on, the whole roll until it is
/// rolled, then the Koopaloo smoke in its place until it is picked up. It takes no taps (its
/// object has no collider; the roll under it does).
/// </summary>
public sealed class RollPuzzleController : BaseController
{
    public SceneObject? paper;
    public SceneObject? tobacco;
    public SceneObject? jaanquaCrushedBasic;
    public SceneObject? jaanquaCrushedWithSpecial;
    public SceneObject? filter;
    public SceneObject? smokeRoll;
    public SimpleCollectItemController? koopalooSmoke;
    public RollPuzzleManager? manager;
    public RollPuzzleModel? model;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        manager = RollPuzzleManager.instance;
        model = manager?.GetPuzzleModel(true);
        if (model is not null && koopalooSmoke is not null
            && RollRules.IsResultWaiting(model, gameManager?.FindGameItemById(koopalooSmoke.gameItemId)))
            InstantiateKoopalooSmoke();
        // The first picture is already the saved one.
        ShowLayers();
    }

    protected override void OnFrame()
    {
        model = manager?.GetPuzzleModel(false);
        ShowLayers();
    }

    public override void OnItemClick() => NotImplemented();

    /// <summary>Places the Koopaloo smoke where the roll lay; it is picked up like any pickup.</summary>
    public void InstantiateKoopalooSmoke()
    {
        if (koopalooSmoke is null) return;
        Runtime.Instantiate(koopalooSmoke, Object.Position, Quaternion.Identity);
    }

    private void ShowLayers()
    {
        if (model is null) return;
        smokeRoll?.SetActive(!model.hasBeenSmokeRolled);
        // Once rolled the layers go with the roll and are left as they were.
        if (model.hasBeenSmokeRolled) return;
        paper?.SetActive(model.isCigarettePaperActive);
        tobacco?.SetActive(model.isTobaccoActive);
        jaanquaCrushedBasic?.SetActive(model.isJaanquaBasicActive);
        jaanquaCrushedWithSpecial?.SetActive(model.isJaanquaWithSpecialActive);
        filter?.SetActive(model.isFilterActive);
    }
}
