/*
 * Runs mutated copies of valid files through the game's readers and fails when one breaks its
 * rules. Each test builds a Mutator from good samples plus a few tokens of the format, then gives
 * FuzzRun.Run a callback that reads one input and returns a short outcome label. A callback
 * reports a broken rule by throwing InvalidDataException, while damage the reader handles is just
 * another label. The label counts must add up to the number of inputs at the end. Only the plain
 * table parser runs on several threads; the other tests reuse a file, a singleton or one runtime
 * between inputs and stay on one.
 */
using System.Text;
using OddRoom.Engine.Data;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Storage;
using OddRoom.Interaction;
using OddRoom.Maze;
using OddRoom.Puzzles;
using OddRoom.State;
using OddRoom.Tests.Support;
using Xunit.Abstractions;

namespace OddRoom.Tests.Fuzz;

/// <summary>
/// The save loader, the localisation reader and the scene loader over generated inputs (see
/// <see cref="FuzzRun"/> for the sizes): each gives a record or its own defined answer for
/// bad content, never another exception, never a hang.
/// </summary>
public sealed class ReaderFuzzTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Resolved from the folder of the test binary, so the working directory of the test run does
    /// not matter.
    /// </summary>
    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The record goes inside a DataWrapper before it is serialised, so a sample is a whole save
    /// file and not a bare record.
    /// </summary>
    private static byte[] Record<T>(T data) => Encoding.UTF8.GetBytes(JsonRecords.Serialize(new DataWrapper<T>(data)));

    // ----- save files -----

    /// <summary>One save file: its name and the way the game reads it, giving the record's problem (none: usable) or "none" for no record.</summary>
    private sealed record SaveKind(string File, byte[] Sample, Func<string?> Load);

    /// <summary>
    /// Gives "none" for a null record, and null for a record that passes or has no rule to pass.
    /// The "unusable" prefix matters: the save test finds a bad record by that first word, so
    /// change both together.
    /// </summary>
    private static string? Checked<T>(T? record, Func<T, string?>? problemOf) where T : class =>
        record is null ? "none" : problemOf?.Invoke(record) is { } problem ? "unusable record handed out: " + problem : null;

    /// <summary>
    /// The order of the returned array counts, because the save test uses an input's source number
    /// as an index into it.
    /// </summary>
    private static SaveKind[] SaveKinds()
    {
        // Raw bytes of the shipped item list; the other samples are built in code and go through
        // Record.
        var items = File.ReadAllBytes(Path.Combine(Assets, "GameData", "gameitemsdata-prefs"));
        var shelf = new PuzzleModelFile<ShelfPuzzleModel>(Constants.SHELF_PUZZLE_PREFS, FlowerShelfRules.ProblemOf);
        var alien = new PuzzleModelFile<AlienPuzzleModel>(Constants.ALIEN_PUZZLE_PREFS, AlienPuzzleRules.ProblemOf);
        var roll = new PuzzleModelFile<RollPuzzleModel>(Constants.ROLL_PUZZLE_PREFS);
        var lights = new PuzzleModelFile<MazeLightsModel>(Constants.MAZE_LIGHTS_PREFS, MazeLightsModel.ProblemOf);
        // A part-painted picture with filled lists, so that mutations have nested entries to
        // damage and not just empty brackets.
        var painted = new AlienPuzzleModel { activeBrushColor = AlienPuzzleModel.Color.RED, activeColors = [AlienPuzzleModel.Color.RED, AlienPuzzleModel.Color.BLUE] };
        painted.pictureParts.AddRange(AlienPuzzleRules.CorrectVariants.Take(5).Select(p => new AlienPuzzleModel.PicturePart(p.partName, p.color)));
        // One detail scene is pushed on the stack so that the sample holds a nested scene as well
        // as the selected one.
        var scene = new ScenePrefs { selectedScene = new SceneModel(2, Constants.SCENE_ROOM1_WALL2) };
        scene.PushDetailSceneToStack(new SceneModel(21, Constants.SCENE_ROOM1_WALL2_CUT1));
        return
        [
            new(Constants.GAME_ITEMS_DATA_PREFS, items, () =>
            {
                var list = DataUtils.LoadDataJson<List<GameItem>>(Constants.GAME_ITEMS_DATA_PREFS, Constants.GAME_ITEMS_INIT_PREFS_KEY, GameManager.ItemListProblem);
                // The game manager prepares every item it reads.
                foreach (var item in list ?? []) item.Init();
                // The loader was already given this rule. Asking it again after Init catches both
                // a bad list handed out by the loader and a list that Init itself made invalid.
                return Checked(list, GameManager.ItemListProblem);
            }),
            new(Constants.SCENE_PREFS, Record(scene), () => Checked(DataUtils.LoadDataJson<ScenePrefs>(Constants.SCENE_PREFS), null)),
            new(Constants.GLOBAL_PREFS, Record(new GlobalPrefs(true, 120.5f, true, 0.4f, "ru", true)), () => Checked(DataUtils.LoadDataJson<GlobalPrefs>(Constants.GLOBAL_PREFS), null)),
            new(Constants.SHELF_PUZZLE_PREFS, Record(FlowerShelfRules.NewModel()), () => Checked(shelf.Load(), FlowerShelfRules.ProblemOf)),
            new(Constants.ALIEN_PUZZLE_PREFS, Record(painted), () => Checked(alien.Load(), AlienPuzzleRules.ProblemOf)),
            new(Constants.ROLL_PUZZLE_PREFS, Record(new RollPuzzleModel { isCigarettePaperActive = true, isTobaccoActive = true }), () => Checked(roll.Load(), null)),
            new(Constants.MAZE_LIGHTS_PREFS, Record(new MazeLightsModel([new("fire_1", true), new("fire_2", false)])), () => Checked(lights.Load(), MazeLightsModel.ProblemOf)),
        ];
    }

    [Fact]
    public void The_save_loader_reads_every_record_type_or_falls_back_on_damaged_files()
    {
        // In memory where the machine has such a folder: every recovery syncs its file to the disk.
        var folder = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "oddroom-fuzz-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(componentAssemblies: [typeof(GameManager).Assembly], dataFolder: folder);
        // Set before any load, as the item list's loader is passed this same key.
        host.Runtime.Prefs.SetInt(Constants.GAME_ITEMS_INIT_PREFS_KEY, 1);
        var kinds = SaveKinds();
        // Samples are taken in the order of kinds, which is what makes input.Source a valid index
        // into it below.
        var mutator = new Mutator([.. kinds.Select(k => k.Sample)], ["\"data\"", "\"id\"", "\"flowerPositions\"", "\"selectedScene\"", "\"activeColors\"", "\"lights\""]);
        var saves = host.Runtime.Saves;
        var count = FuzzRun.Inputs;
        var outcomes = FuzzRun.Run("saves", mutator, input =>
        {
            // Damaged bytes go to the reader of the record type they were made from.
            var kind = kinds[input.Source];
            var path = saves.PathOf(kind.File);
            // Inputs of one kind share a path. A backup or set-aside file left from the previous
            // input would otherwise feed this load or give it a false "set aside" label.
            // File.Delete accepts a file that is not there.
            foreach (var leftover in new[] { path, path + ".bak", path + ".corrupt", path + ".bak.corrupt" }) File.Delete(leftover);
            File.WriteAllBytes(path, input.Bytes);
            // Only some inputs bring a second byte array; without one the loader finds no backup.
            if (input.Second is { } backup) File.WriteAllBytes(path + ".bak", backup);
            var outcome = kind.Load();
            // A usable record (null) and no record at all ("none") are both accepted answers; only
            // a record that fails its own rule stops the run.
            if (outcome?.StartsWith("unusable", StringComparison.Ordinal) == true) throw new InvalidDataException(outcome);
            // What recovery wrote back must read again without falling back a second time.
            saves.Flush();
            // Damage reported by the first load is expected. Clearing it here means that an error
            // found below can only come from the second load.
            host.Log.Clear();
            // Recovery may leave no file at the path, and then there is nothing to read again and
            // the log stays empty.
            if (File.Exists(path) && kind.Load() is { } again && again.StartsWith("unusable", StringComparison.Ordinal)) throw new InvalidDataException(again);
            if (host.Log.Lines.Any(l => l.Level == Engine.Logging.LogLevel.Error)) throw new InvalidDataException("the file written back by the recovery is damaged: " + host.Log.Lines[0].Text);
            host.Log.Clear();
            // The label joins the answer and the recovery, for example "none, set aside" when no
            // record came out and the damaged file was kept as .corrupt.
            return (outcome ?? "record") + (File.Exists(path + ".corrupt") ? ", set aside" : "");
        }, count, threads: 1, Limit);
        Play.DeleteFolder(folder);
        output.WriteLine(FuzzRun.Describe("save loader", count, outcomes));
        Assert.Equal(count, outcomes.Values.Sum());
    }

    // ----- localisation tables -----

    private static byte[][] Tables() =>
        [.. Directory.GetFiles(Path.Combine(Assets, "GameData"), "localization_*.csv").Order(StringComparer.Ordinal).Select(File.ReadAllBytes)];

    /// <summary>
    /// The parser gets its text directly, with no file written per input, so inputs can run side by
    /// side. The thread count is half the processors, kept between 1 and 4: 6 processors give 3
    /// threads, 1 processor gives 1.
    /// </summary>
    [Fact]
    public void The_localisation_reader_takes_any_text_line_by_line()
    {
        using var host = new HeadlessHost();
        var mutator = new Mutator(Tables(), ["menu_start", "\"\"", "||", "\"|\""]);
        var count = FuzzRun.Inputs;
        var seen = 0;
        var outcomes = FuzzRun.Run("localisation", mutator, input =>
        {
            // The content folder reads a table as text, bad bytes becoming replacement characters.
            var text = Encoding.UTF8.GetString(input.Bytes);
            var table = DataUtils.ParseSimpleCsv("localization_fuzz.csv", text);
            foreach (var (key, value) in table)
            {
                // One line gives one entry: no entry spans lines, and quotes never reach the game.
                if (key.Contains('\n') || value.Contains('\n')) throw new InvalidDataException($"an entry spans lines: {key}");
                if (key.Contains('"') || value.Contains('"')) throw new InvalidDataException($"a quote is left in {key}");
            }
            // The counter is shared by the worker threads, hence the interlocked increment.
            // Clearing at each thousandth input keeps the log from growing through the whole run.
            if (Interlocked.Increment(ref seen) % 1000 == 0) host.Log.Clear();
            return table.Count == 0 ? "no entries" : "entries";
        }, count, threads: Math.Clamp(Environment.ProcessorCount / 2, 1, 4), Limit);
        output.WriteLine(FuzzRun.Describe("localisation reader", count, outcomes));
        Assert.Equal(count, outcomes.Values.Sum());
    }

    [Fact]
    public void The_localisation_manager_loads_any_table_file_and_answers_lookups()
    {
        using var world = new GameWorld();
        var mutator = new Mutator(Tables(), ["menu_new_game"]);
        // A hundredth of the usual inputs but at least 100, as each one writes a file and loads a
        // new manager: 5000 gives 100, 20000 gives 200.
        var count = Math.Max(100, FuzzRun.Inputs / 100);
        var outcomes = FuzzRun.Run("localisation-manager", mutator, input =>
        {
            world.Write("GameData/localization_en.csv", "");
            // Written as bytes over the file just made, because a mutated input need not be valid
            // text that a string could carry unchanged.
            File.WriteAllBytes(Path.Combine(world.ContentRoot, "GameData", "localization_en.csv"), input.Bytes);
            // The manager is a singleton; without the reset, GetInstance would answer from the
            // table of the previous input.
            LocalizationManager.Reset();
            var manager = LocalizationManager.GetInstance();
            var found = manager.GetLocalizedValue("menu_new_game") != null;
            _ = manager.AllTexts().Count();
            world.Host.Log.Clear();
            return found ? "key found" : "key missing";
        }, count, threads: 1, Limit);
        // Drops the manager loaded from the last fuzzed table, so that later tests do not get its
        // texts.
        LocalizationManager.Reset();
        output.WriteLine(FuzzRun.Describe("localisation manager", count, outcomes));
        Assert.Equal(count, outcomes.Values.Sum());
    }

    // ----- scenes -----

    [Fact]
    public void The_scene_loader_builds_a_scene_or_names_the_problem()
    {
        using var host = new HeadlessHost(componentAssemblies: [typeof(GameManager).Assembly]);
        var files = Directory.GetFiles(Path.Combine(Assets, "Scenes"), "*.yaml").Order(StringComparer.Ordinal).ToArray();
        var mutator = new Mutator([.. files.Select(File.ReadAllBytes)], ["template: RoomControls", "components:", "children:", "type: SpriteRenderer", "name: x", "position: [1, 2]", "sprite: none"]);
        var count = FuzzRun.Inputs;
        var seen = 0;
        var outcomes = FuzzRun.Run("scenes", mutator, input =>
        {
            var text = Encoding.UTF8.GetString(input.Bytes);
            try
            {
                // Parsing and building share one try, so a DataException from either counts as a
                // refusal and any other exception escapes to the fuzz run. A problem reading
                // "Unknown 'abc' here" would be labelled "refused: Unknown '...'", which keeps the
                // number of groups small.
                var document = DocumentParser.ParseScene(host.Runtime, "Fuzzed", "assets/Scenes/Fuzzed.yaml", text);
                host.Runtime.Builder.BuildScene(document);
                return "built";
            }
            catch (DataException ex)
            {
                // Grouped by the problem's first words, with every quoted value in one group.
                return "refused: " + string.Join(' ', ex.Problem.Split(' ').Take(2).Select(w => w.Contains('\'') ? "'...'" : w));
            }
            finally
            {
                // Counted in the finally block so that refused scenes count too. A plain increment
                // is enough on a single thread.
                if (++seen % 1000 == 0) host.Log.Clear();
            }
        }, count, threads: 1, Limit);
        output.WriteLine(FuzzRun.Describe("scene loader", count, outcomes));
        Assert.Equal(count, outcomes.Values.Sum());
    }
}
