namespace OddRoom.State;

/// <summary>
/// The save file of one stateful puzzle's model, and the one way a puzzle manager reads and
/// writes it. Build one per puzzle, in a static field of its manager:
/// <code>
/// private static readonly PuzzleModelFile&lt;ShelfPuzzleModel&gt; ModelFile =
///     new(Constants.SHELF_PUZZLE_PREFS, m => m.flowers.Count == 5 ? null : "a shelf holds five flowers");
///
/// public ShelfPuzzleModel GetPuzzleModel() => model ??= ModelFile.LoadOrCreate(() => new ShelfPuzzleModel());
///
/// public void SavePuzzleModel() => ModelFile.Save(GetPuzzleModel());
/// </code>
/// What it does for the manager:
/// <list type="bullet">
/// <item>Reads through <see cref="DataUtils.LoadDataJson{T}"/> with no init key: the save file,
/// else the packaged initial model "GameData/" + the name without ".json", else none.</item>
/// <item>Counts as unusable, like every save file, content that does not parse, <c>{"data":null}</c>,
/// numbers that are not finite and null entries in lists, plus whatever the model's own check
/// (the second constructor argument) names: wrong lengths, duplicates, values out of range. An
/// unusable file is logged and read from its ".bak" (which is then written back), or kept as
/// ".corrupt" and read as missing, so the manager starts from a fresh model instead of crashing.</item>
/// <item>Writes the whole model through <see cref="DataUtils.SaveDataJson{T}"/>: call
/// <see cref="Save"/> after every change. The file is written once at the end of the frame (a
/// scene change or quitting writes it at once), and not at all when nothing changed, so saving
/// an unchanged model every frame costs no disk write.</item>
/// <item>Only the files of <see cref="Constants.GAME_PREFS"/> are accepted: a new game deletes
/// exactly those (<see cref="GameManager.ClearAllPrefs"/>), so every puzzle starts afresh with it.
/// A manager that outlives a new game must drop its model in memory then and load again.</item>
/// </list>
/// </summary>
public sealed class PuzzleModelFile<T> where T : class
{
    private readonly Func<T, string?>? _problemOf;

    /// <param name="fileName">One of <see cref="Constants.GAME_PREFS"/>.</param>
    /// <param name="problemOf">The model's own check: a short reason when a read model cannot be used, else null.</param>
    public PuzzleModelFile(string fileName, Func<T, string?>? problemOf = null)
    {
        if (Array.IndexOf(Constants.GAME_PREFS, fileName) < 0)
            throw new ArgumentException($"{fileName} is not a puzzle file that a new game deletes (Constants.GAME_PREFS)", nameof(fileName));
        FileName = fileName;
        _problemOf = problemOf;
    }

    public string FileName { get; }

    /// <summary>The saved model, else the packaged initial one; none when neither exists or is usable.</summary>
    public T? Load() => DataUtils.LoadDataJson(FileName, null, _problemOf);

    /// <summary>As <see cref="Load"/>, with a fresh model from <paramref name="create"/> when there is none.</summary>
    public T LoadOrCreate(Func<T> create) => Load() ?? create();

    /// <summary>Writes the whole model in the save envelope (at the end of the frame).</summary>
    public void Save(T model) => DataUtils.SaveDataJson(FileName, model);
}
