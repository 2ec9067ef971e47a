using OddRoom.Engine.Core;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// Reads and writes the flower shelf's model file. It lives on the reward plant of the shelf's
/// scene, so it goes with the scene; the first live one is <see cref="instance"/>. It keeps no
/// model: every load reads the file (a save waiting for the end of the frame included).
/// </summary>
public sealed class ShelfPuzzleManager : Component
{
    public static ShelfPuzzleManager? instance;

    private static readonly PuzzleModelFile<ShelfPuzzleModel> ModelFile = new(Constants.SHELF_PUZZLE_PREFS, FlowerShelfRules.ProblemOf);

    /// <summary>Told of every save with the model saved, so a reader in the scene need not read the file each frame.</summary>
    public event Action<ShelfPuzzleModel>? ModelSaved;

    protected override void OnCreate()
    {
        if (instance is not { IsAlive: true }) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The saved model, or none.</summary>
    public ShelfPuzzleModel? LoadPuzzleModel() => ReadModel();

    public void SavePuzzleModel(ShelfPuzzleModel puzzleModel)
    {
        WriteModel(puzzleModel);
        ModelSaved?.Invoke(puzzleModel);
    }

    /// <summary>Writes the model without a manager (a shelf whose scene carries none).</summary>
    public static void WriteModel(ShelfPuzzleModel puzzleModel) => ModelFile.Save(puzzleModel);

    /// <summary>The saved model without a manager (the kitchen wall only looks).</summary>
    public static ShelfPuzzleModel? ReadModel() => ModelFile.Load();
}
