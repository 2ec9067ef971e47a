/*
 * Drives DataUtils against the save folder, game resources and integer preferences of a GameWorld,
 * and pins how records are loaded, saved and deleted. A test lays down resources with
 * GameWorld.Write or save files with WriteSave, calls DataUtils, then checks both the returned
 * record and what is left on disk. Saved records sit inside an object whose one member is data.
 * Where a test opens the raw file after SaveDataJson it first calls Host.Step, while a load
 * through DataUtils sees the save at once. xUnit builds a new instance for each case, so no file
 * or key carries over.
 */
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.State;

public sealed class DataUtilsTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Preference that chooses where the item list comes from. In the cases below a stored 1 lets
    /// the item file be read, while 0 or an absent key leads to the initial table.
    /// </summary>
    private const string Key = Constants.GAME_ITEMS_INIT_PREFS_KEY;

    private void WriteSave(string file, string json) => File.WriteAllText(_world.SavePath(file), json);

    /// <summary>
    /// Builds an enveloped item list holding nothing but ids: Wrapped(1, 2) gives
    /// {"data":[{"id":1},{"id":2}]}. The items rely on defaults for the rest.
    /// </summary>
    private static string Wrapped(params int[] ids) =>
        "{\"data\":[" + string.Join(",", ids.Select(i => "{\"id\":" + i + "}")) + "]}";

    /// <summary>
    /// The item file holds id 9 and the initial table holds ids 1 and 2, so the ids read reveal the
    /// source. Only a stored 1 together with a present file gives 9.
    /// </summary>
    public static TheoryData<string, int?, bool, int[]> InitKeyCases => new()
    {
        // case, stored key (null = absent), item file present, ids read
        { "first start", null, false, [1, 2] },
        { "continued game", 1, true, [9] },
        { "key set but no file", 1, false, [1, 2] },
        { "new game: key 0 beats the file", 0, true, [1, 2] },
        { "absent key with a stray file", null, true, [1, 2] },
    };

    [Theory]
    [MemberData(nameof(InitKeyCases))]
    public void The_init_key_decides_between_the_item_file_and_the_initial_table(string _, int? stored, bool filePresent, int[] expected)
    {
        _world.Write("GameData/gameitemsdata-prefs", Wrapped(1, 2));
        if (stored is { } k) _world.Runtime.Prefs.SetInt(Key, k);
        if (filePresent) WriteSave(Constants.GAME_ITEMS_DATA_PREFS, Wrapped(9));

        var items = DataUtils.LoadDataJson<List<GameItem>>(Constants.GAME_ITEMS_DATA_PREFS, Key)!;

        Assert.Equal(expected, items.Select(i => i.id));
        // The load itself sets the key, whatever it held before, so a later load will turn to the
        // item file first.
        Assert.Equal(1, _world.Runtime.Prefs.GetInt(Key));
        // Reading never writes the item file.
        Assert.Equal(filePresent, File.Exists(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS)));
    }

    [Fact]
    public void A_file_without_resource_or_save_reads_as_nothing_and_touches_no_key()
    {
        Assert.Null(DataUtils.LoadDataJson<ScenePrefs>(Constants.SCENE_PREFS));
        // The load was given no init key, so this looks under the file's own name: a plain read
        // must not create a preference called after it.
        Assert.False(_world.Runtime.Prefs.HasKey(Constants.SCENE_PREFS));
    }

    [Fact]
    public void The_initial_resource_name_drops_every_json_suffix_and_keeps_other_names()
    {
        _world.Write("GameData/odd-name", Wrapped(5)).Write("GameData/twice", Wrapped(6));
        Assert.Equal(5, DataUtils.LoadDataJson<List<GameItem>>("odd-name")![0].id);
        // Dropping just one suffix would look for a resource named twice.json and miss the one
        // written as twice.
        Assert.Equal(6, DataUtils.LoadDataJson<List<GameItem>>("twice.json.json")![0].id);
    }

    [Fact]
    public void Saves_are_compact_enveloped_and_read_back_equal()
    {
        var prefs = new ScenePrefs { selectedScene = new SceneModel(24, "Room1Wall2BinDetail") };
        prefs.PushDetailSceneToStack(new SceneModel(2, "Room1Wall2"));
        DataUtils.SaveDataJson(Constants.SCENE_PREFS, prefs);
        _world.Host.Step();

        // The text is compared exactly, so member order, the lack of whitespace and the data
        // envelope are part of the save format. A renamed or reordered member fails here.
        Assert.Equal(
            """{"data":{"detailSceneStack":[{"sceneId":2,"sceneName":"Room1Wall2"}],"selectedScene":{"sceneId":24,"sceneName":"Room1Wall2BinDetail"}}}""",
            File.ReadAllText(_world.SavePath(Constants.SCENE_PREFS)));
        var back = DataUtils.LoadDataJson<ScenePrefs>(Constants.SCENE_PREFS)!;
        Assert.Equal(24, back.selectedScene!.sceneId);
        Assert.Equal("Room1Wall2", back.detailSceneStack.Single().sceneName);
    }

    [Fact]
    public void Reading_is_tolerant_of_unknown_and_missing_members()
    {
        WriteSave(Constants.GLOBAL_PREFS, """{"data":{"language":"de","futureFlag":true}}""");
        var prefs = DataUtils.LoadDataJson<GlobalPrefs>(Constants.GLOBAL_PREFS)!;
        Assert.Equal("de", prefs.language);
        // The file has no volume, yet the result is 1 and not the float default 0: a missing
        // member keeps the value that GlobalPrefs starts with.
        Assert.Equal(1f, prefs.soundsVolume);
        Assert.True(prefs.soundsEnabled);
    }

    /// <summary>
    /// The second text stops inside the first object of the data array, and the third opens with
    /// control characters, which JSON does not accept as a value. Both recovery tests run with each
    /// text.
    /// </summary>
    public static TheoryData<string> BrokenTexts => new() { "", "{\"data\":[{\"id\":1", "\u0000\u0001garbage" };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_broken_save_falls_back_to_its_backup(string broken)
    {
        // Without a stored 1 the load would take the initial table and never reach the broken
        // file.
        _world.Runtime.Prefs.SetInt(Key, 1);
        WriteSave(Constants.GAME_ITEMS_DATA_PREFS + ".bak", Wrapped(7));
        WriteSave(Constants.GAME_ITEMS_DATA_PREFS, broken);

        var items = DataUtils.LoadDataJson<List<GameItem>>(Constants.GAME_ITEMS_DATA_PREFS, Key)!;

        Assert.Equal([7], items.Select(i => i.id));
        // Recovery keeps the unreadable text unchanged under .corrupt, so the player's data is
        // still there to inspect after the backup has been used.
        Assert.Equal(broken, File.ReadAllText(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS + ".corrupt")));
        Assert.Contains(_world.Host.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_broken_save_without_a_good_backup_is_kept_aside_and_read_as_missing(string broken)
    {
        _world.Write("GameData/gameitemsdata-prefs", Wrapped(1, 2));
        _world.Runtime.Prefs.SetInt(Key, 1);
        WriteSave(Constants.GAME_ITEMS_DATA_PREFS, broken);
        // With both copies unreadable the load behaves as if no file existed: it returns ids 1 and
        // 2 from the initial table and leaves the main file name free.
        WriteSave(Constants.GAME_ITEMS_DATA_PREFS + ".bak", "also broken");

        var items = DataUtils.LoadDataJson<List<GameItem>>(Constants.GAME_ITEMS_DATA_PREFS, Key)!;

        Assert.Equal([1, 2], items.Select(i => i.id));
        Assert.False(File.Exists(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS)));
        Assert.Equal(broken, File.ReadAllText(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS + ".corrupt")));

        // The next save lands normally and the game starts again after that.
        DataUtils.SaveDataJson(Constants.GAME_ITEMS_DATA_PREFS, items);
        Assert.Equal([1, 2], DataUtils.LoadDataJson<List<GameItem>>(Constants.GAME_ITEMS_DATA_PREFS, Key)!.Select(i => i.id));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_previous_file_intact()
    {
        // A good save comes first, so there is an earlier file that the failing save could damage.
        DataUtils.SaveDataJson(Constants.SCENE_PREFS, new ScenePrefs { selectedScene = new SceneModel(1, "Room1Wall1") });
        _world.Host.Step();
        var before = File.ReadAllText(_world.SavePath(Constants.SCENE_PREFS));
        // A folder where the temporary file must go makes the write fail, whoever runs the test.
        Directory.CreateDirectory(_world.SavePath(Constants.SCENE_PREFS + ".tmp"));

        DataUtils.SaveDataJson(Constants.SCENE_PREFS, new ScenePrefs { selectedScene = new SceneModel(3, "Room1Wall3") });
        _world.Host.Step();

        Assert.Equal(before, File.ReadAllText(_world.SavePath(Constants.SCENE_PREFS)));
        // The failure surfaces in the log and not as an exception, which would have ended the test
        // before this point.
        Assert.Contains(_world.Host.Log.Lines, l => l.Text.Contains("Could not save scene-prefs.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// JSON has no number form for infinity or NaN, so here the record itself cannot be turned into
    /// text, unlike the blocked folder in the test above.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_record_that_cannot_be_written_is_a_failed_write_and_does_not_lock_the_file(float gameTime)
    {
        DataUtils.SaveDataJson(Constants.GLOBAL_PREFS, new GlobalPrefs { gameTime = 5 });
        _world.Host.Step();

        DataUtils.SaveDataJson(Constants.GLOBAL_PREFS, new GlobalPrefs { gameTime = gameTime });
        _world.Host.Step();

        // The closing comma makes the match exact: 5 must be the whole number, not the start of 50
        // or 5.5.
        Assert.Contains("\"gameTime\":5,", File.ReadAllText(_world.SavePath(Constants.GLOBAL_PREFS)), StringComparison.Ordinal);
        Assert.Contains(_world.Host.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error && l.Text.Contains("Could not save global-prefs.json", StringComparison.Ordinal));
        // A later valid save of the same file has to get through. It would not if the failed write
        // had left the file open or marked as busy.
        DataUtils.SaveDataJson(Constants.GLOBAL_PREFS, new GlobalPrefs { gameTime = 6 });
        _world.Host.Step();
        Assert.Equal(6f, DataUtils.LoadDataJson<GlobalPrefs>(Constants.GLOBAL_PREFS)!.gameTime);
    }

    [Fact]
    public void A_read_sees_a_save_of_the_same_frame_and_a_delete_drops_it()
    {
        DataUtils.SaveDataJson(Constants.SCENE_PREFS, new ScenePrefs { selectedScene = new SceneModel(2, "Room1Wall2") });
        // No frame has passed since the save, so this read must already give scene 2.
        Assert.Equal(2, DataUtils.LoadDataJson<ScenePrefs>(Constants.SCENE_PREFS)!.selectedScene!.sceneId);

        // The delete comes before the frame step on purpose: a save still waiting to be written
        // must be dropped, or the step would bring the file back.
        DataUtils.DeletePrefs(Constants.SCENE_PREFS);
        _world.Host.Step();

        Assert.Null(DataUtils.LoadDataJson<ScenePrefs>(Constants.SCENE_PREFS));
        Assert.False(File.Exists(_world.SavePath(Constants.SCENE_PREFS)));
    }

    [Fact]
    public void Deleting_removes_an_existing_file_and_ignores_a_missing_one()
    {
        WriteSave(Constants.ROLL_PUZZLE_PREFS, "{}");
        DataUtils.DeletePrefs(Constants.ROLL_PUZZLE_PREFS);
        // The second call meets a missing file and must return without throwing.
        DataUtils.DeletePrefs(Constants.ROLL_PUZZLE_PREFS);
        Assert.False(File.Exists(_world.SavePath(Constants.ROLL_PUZZLE_PREFS)));
    }
}
