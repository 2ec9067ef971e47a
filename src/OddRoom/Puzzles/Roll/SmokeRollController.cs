using OddRoom.Engine.Data;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The roll on the mat: the toolbox items go on it layer by layer (the tobacco and the filter on
/// the papers, the crushed plant on the tobacco, the glitter on the plant), and once the glitter
/// is in, a tap rolls it into the Koopaloo smoke.
/// </summary>
public sealed class SmokeRollController : BaseController
{
    // The items the roll takes are fixed: the rules know them by these ids.
    [NotInScene] public int cigaretteFilterId = RollRules.CigaretteFilterId;
    [NotInScene] public int tobaccoId = RollRules.TobaccoId;
    [NotInScene] public int jaanquaplantId = RollRules.JaanquaPlantId;
    [NotInScene] public int specialingredientId = RollRules.SpecialIngredientId;
    public RollPuzzleManager? manager;
    public RollPuzzleController? puzzleController;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        manager = RollPuzzleManager.instance;
        puzzleController = Runtime.FindFirst<RollPuzzleController>();
    }

    public override void OnItemClick()
    {
        manager ??= RollPuzzleManager.instance;
        if (manager is null) return;
        // The file is what counts: whatever changed it last, the tap acts on it.
        var model = manager.GetPuzzleModel(true);
        var selected = toolboxManager?.GetSelectedGameItem();
        switch (RollRules.MoveFor(model, selected?.id, selected?.selectedVariant ?? 0))
        {
            case RollMove.Filter:
                manager.EnableFilter();
                PutDown();
                break;
            case RollMove.Tobacco:
                manager.EnableTobacco();
                PutDown();
                break;
            case RollMove.JaanquaBasic:
                manager.EnableJaanquaBasic();
                audioManager?.PlaySound(Constants.SOUND_SIMPLE_PUT_DOWN);
                // Rolled in for good: the plant is nowhere in the room any more.
                if (gameManager?.FindGameItemById(jaanquaplantId) is { } plant)
                {
                    plant.isVisible = false;
                    plant.Update();
                }
                toolboxManager?.SetSelectedGameItemUsed();
                break;
            case RollMove.JaanquaWithSpecial:
                manager.EnableJaanquaWithSpecial();
                audioManager?.PlaySound(Constants.SOUND_WATER_DROP1);
                toolboxManager?.SetSelectedGameItemUsed();
                break;
            case RollMove.Roll:
                manager.RollSmoke();
                audioManager?.PlaySound(Constants.SOUND_REVEAL_MAGIC);
                puzzleController?.InstantiateKoopalooSmoke();
                break;
            default:
                // Nothing goes on the roll now; a thing in hand is told so.
                if (selected is not null) RefuseSelectedItem();
                break;
        }
    }

    // The last tap rolls whatever is in hand, but that uses nothing: only the layers count.
    public override bool CanUseItem(GameItem item) =>
        RollRules.MoveFor(RollPuzzleManager.ReadSavedModel(), item.id, item.selectedVariant)
            is RollMove.Filter or RollMove.Tobacco or RollMove.JaanquaBasic or RollMove.JaanquaWithSpecial;

    private void PutDown()
    {
        audioManager?.PlaySound(Constants.SOUND_SIMPLE_PUT_DOWN);
        toolboxManager?.SetSelectedGameItemUsed();
    }
}
