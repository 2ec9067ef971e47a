using OddRoom.Engine.Core;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// Owns the smoke roll's model: reads it from its file when the table scene starts and writes it
/// whole after every change. It lives with the table scene; the first live one is <see cref="instance"/>.
/// </summary>
public sealed class RollPuzzleManager : Component
{
    public static RollPuzzleManager? instance;
    private RollPuzzleModel? model;

    // Every combination of flags can be shown, so no file is refused for its flags.
    private static readonly PuzzleModelFile<RollPuzzleModel> ModelFile = new(Constants.ROLL_PUZZLE_PREFS);

    protected override void OnCreate()
    {
        // A manager of another runtime (a dropped game's) is not a live one here.
        if (instance is not { IsAlive: true } || instance.Runtime != Runtime) instance = this;
        GetPuzzleModel(true);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The model in memory, or read again from the file; a fresh one when there is none. Never null.</summary>
    public RollPuzzleModel GetPuzzleModel(bool forceReload)
    {
        if (model is null || forceReload) model = LoadPuzzleModel() ?? new RollPuzzleModel();
        return model;
    }

    public RollPuzzleModel? LoadPuzzleModel() => ModelFile.Load();

    public void SavePuzzleModel(RollPuzzleModel puzzleModel) => ModelFile.Save(puzzleModel);

    /// <summary>What the file holds now, for views that show the roll without the table scene.</summary>
    public static RollPuzzleModel ReadSavedModel() => ModelFile.Load() ?? new RollPuzzleModel();

    public void EnablePapers() => Set(m => m.isCigarettePaperActive = true);

    public void EnableFilter() => Set(m => m.isFilterActive = true);

    public void EnableTobacco() => Set(m => m.isTobaccoActive = true);

    public void EnableJaanquaBasic() => Set(m => m.isJaanquaBasicActive = true);

    public void EnableJaanquaWithSpecial() => Set(m => m.isJaanquaWithSpecialActive = true);

    public void RollSmoke() => Set(m => m.hasBeenSmokeRolled = true);

    private void Set(Action<RollPuzzleModel> change)
    {
        var m = GetPuzzleModel(false);
        change(m);
        SavePuzzleModel(m);
    }
}
