using OddRoom.Engine.Core;
using OddRoom.State;
using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;
using PicturePart = OddRoom.Puzzles.AlienPuzzleModel.PicturePart;

namespace OddRoom.Puzzles;

/// <summary>
/// Owns the colouring's model and rules for the scene it stands in. Not kept across loads: every
/// scene that shows parts or the palette carries its own, which reads the file again when it is
/// created, so a new game's deleted file (or a change made elsewhere) is what each visit starts from.
/// </summary>
public sealed class AlienPuzzleManager : Component
{
    private static readonly PuzzleModelFile<AlienPuzzleModel> ModelFile = new(Constants.ALIEN_PUZZLE_PREFS, AlienPuzzleRules.ProblemOf);

    public static AlienPuzzleManager? instance;
    private static readonly IReadOnlyList<PicturePart> correctVariants = AlienPuzzleRules.CorrectVariants;
    private AlienPuzzleModel? model;

    /// <summary>The saved model as it is on disk now, for pictures that only look; none before the first save.</summary>
    public static AlienPuzzleModel? ReadSavedModel() => ModelFile.Load();

    protected override void OnCreate()
    {
        // A manager of a game dropped without its destroy steps (a test's abandoned run) does not count.
        if (instance is not { IsAlive: true } || instance.Runtime != Runtime) instance = this;
        GetPuzzleModel(true);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The model in memory; read again from the file when asked or missing, and a fresh one when there is none.</summary>
    public AlienPuzzleModel GetPuzzleModel(bool forceReload)
    {
        if (model is null || forceReload) model = LoadPuzzleModel() ?? new AlienPuzzleModel();
        return model;
    }

    public AlienPuzzleModel? LoadPuzzleModel() => ModelFile.Load();

    /// <summary>Writes the whole model (at the end of the frame; unchanged content is not written).</summary>
    public void SavePuzzleModel(AlienPuzzleModel puzzleModel) => ModelFile.Save(puzzleModel);

    public void SelectColor(Color color)
    {
        var m = GetPuzzleModel(false);
        m.activeBrushColor = color;
        SavePuzzleModel(m);
    }

    public bool IsColorAvailable(Color color) => AlienPuzzleRules.IsColorAvailable(model, color);

    public void EnableColor(Color color)
    {
        var m = GetPuzzleModel(false);
        if (AlienPuzzleRules.EnableColor(m, color)) SavePuzzleModel(m);
    }

    public bool IsColorActive(Color color) => GetPuzzleModel(false).activeBrushColor == color;

    public Color GetColorByPart(string partName) => AlienPuzzleRules.GetColorByPart(GetPuzzleModel(false), partName);

    public void SetColorByPart(Color color, string partName)
    {
        var m = GetPuzzleModel(false);
        AlienPuzzleRules.SetColorByPart(m, color, partName);
        SavePuzzleModel(m);
        CheckCorrectSolution();
    }

    public void CheckCorrectSolution()
    {
        var m = GetPuzzleModel(false);
        if (AlienPuzzleRules.CheckCorrectSolution(m, correctVariants)) SavePuzzleModel(m);
    }

    public bool IsPuzzleSolved => GetPuzzleModel(false).isPuzzleSolved;
}
