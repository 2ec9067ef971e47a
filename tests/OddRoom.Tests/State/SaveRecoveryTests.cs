/*
 * Puts a damaged file and a good or broken backup into a data folder, starts a game on it, and
 * compares what the game shows with the expected text. Kinds describes each save file, DamagesOf
 * turns a kind into named byte contents, and Cases crosses those with the two sorts of backup. The
 * main test starts twice over the same folder: the first start has to repair it, and the second
 * has to find nothing left to repair. The closing tests check that recovered data also survives a
 * quit or a run without changes.
 */
using System.Text;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Storage;
using OddRoom.Flow;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.State;

/// <summary>
/// Every save file, damaged in every way seen so far, beside a good or a broken backup: the game
/// starts with the good content when there is any, writes it back, keeps the bad file as
/// ".corrupt", and the next start over the same folder gives the same state.
/// </summary>
public sealed class SaveRecoveryTests : IDisposable
{
    /// <summary>
    /// The tests put this key at 1 in the store before a start that has to work with existing
    /// saves. A start on an empty store sets it to 1 itself, as the fallback of the key-value store
    /// shows.
    /// </summary>
    private const string Key = Constants.GAME_ITEMS_INIT_PREFS_KEY;
    /// <summary>
    /// Ends right after the colon, so it fails to parse for every kind of file, the key-value store
    /// included.
    /// </summary>
    private const string BrokenBackup = "{\"data\":";

    /// <summary>
    /// xUnit builds a new instance for each case, so each case gets its own folder, while both
    /// starts within a test share it.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "oddroom-recovery-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is already gone or still in use throws an IOException. It is swallowed so
        // that cleaning up does not fail a test that passed.
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The duplicate ids and wrong length damages are well-formed JSON of the right types, so it
    /// takes ProblemOf to reject them.
    /// </summary>
    private static readonly PuzzleModelFile<TestPuzzleModel> Puzzle = new(Constants.ALIEN_PUZZLE_PREFS, TestPuzzleModel.ProblemOf);

    /// <summary>
    /// The table of a game without a usable save. The good save has the same three ids but item 1
    /// collected and item 2 used, so the two can be told apart.
    /// </summary>
    private static readonly GameItem[] InitialTable = [GameWorld.Item(1, "Key", collectable: true), GameWorld.Item(2, "Door"), GameWorld.Item(3, "Lamp")];

    /// <summary>
    /// Gives the same text a save has on disk, so states and file contents can be compared as plain
    /// strings.
    /// </summary>
    private static string Wrapped<T>(T record) => JsonRecords.Serialize(new DataWrapper<T>(record));

    /// <summary>One save file: its name, a good content, what the game shows of it, and what it shows with nothing usable.</summary>
    private sealed record SaveKind(string File, string Good, Func<string> State, string Fallback, Dictionary<string, string> Damages, string? GoodShown = null)
    {
        /// <summary>What the game shows of the good content: the content itself, re-saved, unless told otherwise.</summary>
        public string Shown => GoodShown ?? Good;
    }

    private static string ItemsShown() => Wrapped(GameManager.instance!.gameItems);

    private static string PrefsShown()
    {
        // Every question reads the file again: the second must find what the first found.
        var m = GlobalPrefsManager.instance!;
        // The answers are ignored: the calls are made for the reading they cause, and the record
        // is taken from prefs only after both.
        m.GetGameTime();
        m.HasBeenLanguageSelectShown();
        return Wrapped(m.prefs);
    }

    private static string SceneShown() => GameFlowManager.instance!.scenePrefs is { } p ? Wrapped(p) : "none";

    /// <summary>
    /// A key that is not stored reads as 0, hence tutorial=0 in the fallback, where the good store
    /// gives 5.
    /// </summary>
    private static string StoreShown() =>
        $"key={Engine.Core.Runtime.Current!.Prefs.GetInt(Key)} tutorial={Engine.Core.Runtime.Current.Prefs.GetInt("tutorial")}";

    private static string PuzzleShown() => Puzzle.Load() is { } m ? Wrapped(m) : "fresh";

    /// <summary>
    /// Static fields are initialised in the order they are written, so InitialTable has to stay
    /// above this one, which calls ToList on it. Among the damages, 1e999 overflows even a double,
    /// while 1e39 overflows only a float, whose limit is about 3.4e38.
    /// </summary>
    private static readonly Dictionary<string, SaveKind> Kinds = new()
    {
        ["item table"] = new(
            Constants.GAME_ITEMS_DATA_PREFS,
            Wrapped(new List<GameItem> { GameWorld.Item(1, "Key", collectable: true, collected: true), GameWorld.Item(2, "Door", used: true), GameWorld.Item(3, "Lamp") }),
            ItemsShown,
            Wrapped(InitialTable.ToList()),
            new()
            {
                ["wrong type"] = """{"data":[{"id":"one"},{"id":2},{"id":3}]}""",
                ["non-finite number"] = """{"data":[{"id":1,"position":{"x":1e999,"y":0,"z":0}},{"id":2},{"id":3}]}""",
                ["null entry"] = """{"data":[null,{"id":2},{"id":3}]}""",
                ["duplicate ids"] = """{"data":[{"id":1},{"id":2},{"id":1}]}""",
                ["no items"] = """{"data":[]}""",
            }),
        ["global preferences"] = new(
            Constants.GLOBAL_PREFS,
            Wrapped(new GlobalPrefs(true, 1234.5f, true, 0.42f, "de", true)),
            PrefsShown,
            Wrapped(new GlobalPrefs()),
            new()
            {
                ["wrong type"] = """{"data":{"gameTime":"long","soundsVolume":0.42}}""",
                ["non-finite number"] = """{"data":{"hasBeenIntroShown":true,"gameTime":1e999}}""",
                ["out-of-range number"] = """{"data":{"gameTime":1e39}}""",
            }),
        ["scene position"] = new(
            Constants.SCENE_PREFS,
            """{"data":{"detailSceneStack":[{"sceneId":2,"sceneName":"Room1Wall2"}],"selectedScene":{"sceneId":24,"sceneName":"Room1Wall2BinDetail"}}}""",
            SceneShown,
            "none",
            new()
            {
                ["wrong type"] = """{"data":{"selectedScene":{"sceneId":"24","sceneName":"Room1Wall2BinDetail"}}}""",
                ["out-of-range number"] = """{"data":{"selectedScene":{"sceneId":1e999,"sceneName":"Room1Wall2BinDetail"}}}""",
                ["null entry"] = """{"data":{"detailSceneStack":[null],"selectedScene":{"sceneId":24,"sceneName":"Room1Wall2BinDetail"}}}""",
            }),
        ["key-value store"] = new(
            PrefsStore.FileName,
            """{"gameitemsdata-prefs.json":1,"tutorial":5}""",
            StoreShown,
            // Nothing usable: the store starts empty, and the first start sets the init key again.
            "key=1 tutorial=0",
            new()
            {
                ["wrong type"] = """{"gameitemsdata-prefs.json":"1","tutorial":5}""",
                ["non-finite number"] = """{"gameitemsdata-prefs.json":1e999,"tutorial":5}""",
                ["null record"] = "null",
                ["null entry"] = """{"gameitemsdata-prefs.json":null,"tutorial":5}""",
            },
            "key=1 tutorial=5"),
        ["puzzle file"] = new(
            Constants.ALIEN_PUZZLE_PREFS,
            Wrapped(new TestPuzzleModel { moves = 4, progress = 0.5f, pieces = [new() { id = 1, colour = 2 }, new() { id = 2 }, new() { id = 3, colour = 1 }] }),
            PuzzleShown,
            "fresh",
            new()
            {
                ["wrong type"] = """{"data":{"moves":"four","pieces":[{"id":1},{"id":2},{"id":3}]}}""",
                ["non-finite number"] = """{"data":{"progress":-1e999,"pieces":[{"id":1},{"id":2},{"id":3}]}}""",
                ["null entry"] = """{"data":{"pieces":[{"id":1},null,{"id":3}]}}""",
                ["duplicate ids"] = """{"data":{"pieces":[{"id":1},{"id":1},{"id":3}]}}""",
                ["wrong length"] = """{"data":{"pieces":[{"id":1}]}}""",
            }),
    };

    /// <summary>Damage every file can have; each kind adds its own.</summary>
    private static Dictionary<string, byte[]> DamagesOf(SaveKind kind)
    {
        // Half of a good text lacks its closing braces, so the truncated case cannot parse
        // whatever the kind.
        var damages = new Dictionary<string, byte[]>
        {
            ["garbage"] = [0x00, 0x01, 0xFF, 0x67, 0x61, 0x72, 0x62],
            ["0 bytes"] = [],
            ["truncated"] = Encoding.UTF8.GetBytes(kind.Good[..(kind.Good.Length / 2)]),
        };
        // The store is a flat map of keys without a data wrapper, so this damage does not apply to
        // it; its own list has a bare null instead.
        if (kind.File != PrefsStore.FileName) damages["{\"data\":null}"] = "{\"data\":null}"u8.ToArray();
        // Assigning by label means that a kind's damage with the name of a shared one would
        // replace it silently and lose a case.
        foreach (var (label, text) in kind.Damages) damages[label] = Encoding.UTF8.GetBytes(text);
        return damages;
    }

    /// <summary>
    /// Passes labels instead of contents, so a failing case can be read by name and the test looks
    /// the bytes up again. Each damage gives two cases: the item table has 4 shared and 5 own
    /// damages, which makes 18.
    /// </summary>
    public static TheoryData<string, string, bool> Cases()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (var (name, kind) in Kinds)
            foreach (var damage in DamagesOf(kind).Keys)
            {
                cases.Add(name, damage, true);
                cases.Add(name, damage, false);
            }
        return cases;
    }

    /// <summary>
    /// Both starts of a test come through here with the same folder and table, so the second
    /// differs only by what the first left on disk.
    /// </summary>
    private GameWorld Start()
    {
        var world = new GameWorld(_dataFolder);
        world.Items(InitialTable);
        world.StartItemManagers();
        world.Manager<GameFlowManager>();
        return world;
    }

    private string SavePath(string file) => Path.Combine(_dataFolder, file);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_save_recovers_its_backup_writes_it_back_keeps_the_bad_file_and_the_next_start_agrees(string kindName, string damageName, bool goodBackup)
    {
        var kind = Kinds[kindName];
        var damaged = DamagesOf(kind)[damageName];
        Directory.CreateDirectory(_dataFolder);
        // When another file is under test, the store gets sound content, so that the logged errors
        // and the shown state concern the damaged file alone.
        if (kind.File != PrefsStore.FileName) File.WriteAllText(SavePath(PrefsStore.FileName), $"{{\"{Key}\":1}}");
        File.WriteAllBytes(SavePath(kind.File), damaged);
        File.WriteAllText(SavePath(kind.File + ".bak"), goodBackup ? kind.Good : BrokenBackup);

        string first;
        using (var world = Start())
        {
            // Has to come before the checks below: the puzzle file is read only when State calls
            // Load, so until then nothing would be logged or repaired.
            first = kind.State();
            Assert.Equal(goodBackup ? kind.Shown : kind.Fallback, first);
            Assert.Contains(world.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(kind.File, StringComparison.Ordinal));
            // Compared as bytes, since the garbage case is not valid UTF-8 and would change when
            // read as text.
            Assert.Equal(damaged, File.ReadAllBytes(SavePath(kind.File + ".corrupt")));
            // A good backup must return as the main file with its exact text. A broken one must be
            // set aside as well, under its own .corrupt name, so that neither file is lost.
            if (goodBackup) Assert.Equal(kind.Good, File.ReadAllText(SavePath(kind.File)));
            else Assert.Equal(BrokenBackup, File.ReadAllText(SavePath(kind.File + ".bak.corrupt")));
        }

        using (var again = Start())
        {
            Assert.Equal(first, kind.State());
            // An error here would mean that the first start had left a bad file in place to be
            // recovered again.
            Assert.DoesNotContain(again.Host.Log.Lines, l => l.Level == LogLevel.Error);
        }
    }

    [Theory]
    [InlineData("item table")]
    [InlineData("global preferences")]
    [InlineData("scene position")]
    [InlineData("key-value store")]
    [InlineData("puzzle file")]
    public void A_good_file_beside_a_broken_backup_is_read_as_it_is(string kindName)
    {
        var kind = Kinds[kindName];
        Directory.CreateDirectory(_dataFolder);
        if (kind.File != PrefsStore.FileName) File.WriteAllText(SavePath(PrefsStore.FileName), $"{{\"{Key}\":1}}");
        File.WriteAllText(SavePath(kind.File), kind.Good);
        File.WriteAllText(SavePath(kind.File + ".bak"), BrokenBackup);

        using var world = Start();

        Assert.Equal(kind.Shown, kind.State());
        // The log must stay free of errors, so a broken backup may not even be reported while the
        // main file reads well.
        Assert.DoesNotContain(world.Host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.False(File.Exists(SavePath(kind.File + ".corrupt")));
    }

    [Fact]
    public void A_recovered_play_time_and_volume_survive_the_quit_that_saves_the_play_time()
    {
        var kind = Kinds["global preferences"];
        Directory.CreateDirectory(_dataFolder);
        File.WriteAllText(SavePath(kind.File), "");
        File.WriteAllText(SavePath(kind.File + ".bak"), kind.Good);

        using (var world = Start())
        {
            world.Host.Step();
            Assert.Equal(1234.5f, GameManager.instance!.gameTime);
            // Quitting saves the play time into the record that also holds the volume and the
            // language flag. If the recovery had left defaults in memory, this write would
            // overwrite the good values with them.
            world.Runtime.Platform.NotifyQuitting();
        }

        using var again = Start();
        var prefs = GlobalPrefsManager.instance!;
        Assert.Equal(1234.5f, prefs.GetGameTime());
        Assert.Equal(0.42f, prefs.GetVolume());
        Assert.True(prefs.HasBeenLanguageSelectShown());
    }

    [Fact]
    public void A_recovered_item_table_survives_a_quit_without_any_change()
    {
        var kind = Kinds["item table"];
        Directory.CreateDirectory(_dataFolder);
        File.WriteAllText(SavePath(PrefsStore.FileName), $"{{\"{Key}\":1}}");
        File.WriteAllText(SavePath(kind.File), "{\"data\":[{\"id\":1");
        File.WriteAllText(SavePath(kind.File + ".bak"), kind.Good);

        // Ten frames pass and nothing is changed, so no ordinary save of a move can hide a
        // recovery that stayed in memory only.
        using (var world = Start()) world.Host.Step(10);

        using var again = Start();
        // Both flags are false in InitialTable, so they can be true only if the table from the
        // backup was used.
        Assert.True(GameManager.instance!.FindGameItemById(1)!.hasBeenCollected);
        Assert.True(GameManager.instance.FindGameItemById(2)!.hasBeenUsed);
    }
}
