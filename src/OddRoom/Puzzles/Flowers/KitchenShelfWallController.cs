using OddRoom.Engine.Core;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The flower shelf on the kitchen wall, drawn from the shelf's saved model: each flower stands in
/// the cell the close-up gives it, the fern has its leaves until the row was right, and then the
/// green vial stands among its stalks until taken. It only looks; it never writes.
/// </summary>
public sealed class KitchenShelfWallController : Component
{
    /// <summary>The small flowers in flower order: flowers[k] is flower k + 1.</summary>
    public SceneObject[] flowers = [];

    /// <summary>Where each cell is, cell 0 first.</summary>
    public SceneObject[] cells = [];

    public SceneObject? leaves;
    public SceneObject? vial;
    public int vialItemId = 20;

    protected override void OnFirstFrame()
    {
        var model = ShelfPuzzleManager.ReadModel();
        var solved = model?.isPuzzleSolved ?? false;
        var row = FlowerShelfRules.NeedsInitialArrangement(model) ? FlowerShelfRules.InitialArrangement()
            : solved && !FlowerShelfRules.IsWholeRow(model!.flowerPositions) ? FlowerShelfRules.Solution()
            : model!.flowerPositions;
        for (var k = 0; k < flowers.Length; k++)
        {
            var cell = Array.IndexOf(row, "flower" + (k + 1));
            if (flowers[k] is { } flower && cell >= 0 && cell < cells.Length && cells[cell] is { } place) flower.Position = place.Position;
        }
        leaves?.SetActive(!solved);
        var vialItem = GameManager.instance?.FindGameItemById(vialItemId);
        vial?.SetActive(solved && vialItem is { hasBeenCollected: false });
    }
}
