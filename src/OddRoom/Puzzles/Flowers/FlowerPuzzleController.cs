using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Logging;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The flower shelf: the flowers are its children. It places them by the saved arrangement, picks
/// a first flower, swaps it with a second (both glide to each other's cell), saves every swap and
/// marks the puzzle solved in the first frame the row is right.
/// </summary>
public sealed class FlowerPuzzleController : Component
{
    private FlowerController[] flowerControllers = [];
    private FlowerController? selectedFlower;
    public FlowerGridCollider[] gridColliders = [];
    private ShelfPuzzleModel? puzzleModel;
    private readonly string[] correctFlowerPostions = FlowerShelfRules.Solution();
    private ShelfPuzzleManager? manager;

    /// <summary>A copy of the row in memory.</summary>
    public string[] FlowerPositions => puzzleModel?.flowerPositions.ToArray() ?? [];

    protected override void OnCreate()
    {
        manager = ShelfPuzzleManager.instance;
        flowerControllers = Object.Children.Select(c => c.GetComponent<FlowerController>()).OfType<FlowerController>().ToArray();
        InitFlowerOder();
    }

    protected override void OnFrame() => CheckCorrectSolution();

    public void InitFlowerOder()
    {
        puzzleModel = manager?.LoadPuzzleModel() ?? ShelfPuzzleManager.ReadModel();
        if (FlowerShelfRules.NeedsInitialArrangement(puzzleModel))
        {
            puzzleModel = FlowerShelfRules.NewModel();
            Save();
        }
        else if (puzzleModel!.isPuzzleSolved && !FlowerShelfRules.IsWholeRow(puzzleModel.flowerPositions))
        {
            // A solved shelf whose row was damaged (by an older build) stands in the solved order.
            puzzleModel.flowerPositions = FlowerShelfRules.Solution();
            Save();
        }
        foreach (var flower in flowerControllers)
        {
            var j = Array.IndexOf(puzzleModel.flowerPositions, flower.Object.Name);
            if (j >= 0) flower.Object.Position = GetPositionByGridPosition(j);
        }
    }

    public void SetSelectedFlower(FlowerController controller)
    {
        // A flower that has not yet stood in a cell, or any flower still gliding, ignores taps: a swap
        // then would read cells the flowers only pass through and break the row.
        if (puzzleModel is null || controller.flowerPosition < 0 || flowerControllers.Any(f => f.IsMoving)) return;

        if (selectedFlower is null)
        {
            selectedFlower = controller;
            AudioManager.instance?.PlaySound(Constants.SOUND_SELECT_FLOWER);
            return;
        }

        var a = selectedFlower;
        var b = controller;
        var cellA = a.flowerPosition;
        var cellB = b.flowerPosition;
        puzzleModel.flowerPositions[cellB] = a.Object.Name;
        puzzleModel.flowerPositions[cellA] = b.Object.Name;
        Save();
        var toB = GetPositionByGridPosition(cellB);
        var toA = GetPositionByGridPosition(cellA);
        a.MoveTo(toB);
        b.MoveTo(toA);
        selectedFlower = null;
    }

    /// <summary>The world position of the cell with this number; the origin when there is none.</summary>
    public Vector3 GetPositionByGridPosition(int gridPosition)
    {
        foreach (var cell in gridColliders)
            if (cell is not null && cell.position == gridPosition) return cell.Object.Position;
        return Vector3.Zero;
    }

    public void CheckCorrectSolution()
    {
        if (puzzleModel is null || puzzleModel.isPuzzleSolved || !FlowerShelfRules.Matches(puzzleModel.flowerPositions, correctFlowerPostions)) return;
        puzzleModel.isPuzzleSolved = true;
        Log.Info("Flower shelf solved");
        Save();
    }

    private void Save()
    {
        if (puzzleModel is null) return;
        if (manager is not null) manager.SavePuzzleModel(puzzleModel);
        else ShelfPuzzleManager.WriteModel(puzzleModel);
    }
}
