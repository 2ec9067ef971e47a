/*
 * Checks PuzzleModelFile, which keeps one puzzle's model as JSON inside a DataWrapper. Save only
 * queues the model: the file is written when the host steps a frame, while Load already returns
 * the queued one. With no save, Load falls back to a packaged model under GameData, then to null.
 * xUnit builds the class anew for each test, so each has its own GameWorld.
 */
using OddRoom.Engine.Storage;
using OddRoom.Flow;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.State;

public sealed class PuzzleModelFileTests : IDisposable
{
    private readonly GameWorld _world = new();
    /// <summary>
    /// ProblemOf returns null for a usable model, and its answer decides whether a model that was
    /// read is accepted.
    /// </summary>
    private readonly PuzzleModelFile<TestPuzzleModel> _file = new(Constants.ROLL_PUZZLE_PREFS, TestPuzzleModel.ProblemOf);

    public void Dispose() => _world.Dispose();

    private string SavePath => _world.SavePath(Constants.ROLL_PUZZLE_PREFS);

    private static TestPuzzleModel Solved() => new() { moves = 9, progress = 1, pieces = [new() { id = 1, colour = 1 }, new() { id = 2, colour = 2 }, new() { id = 3, colour = 3 }] };

    [Fact]
    public void Without_a_file_the_packaged_model_is_read_else_none_and_load_or_create_makes_a_fresh_one()
    {
        Assert.Null(_file.Load());
        Assert.Equal(3, _file.LoadOrCreate(TestPuzzleModel.Fresh).pieces.Count);

        _world.Write("GameData/rollpuzzle-prefs", JsonRecords.Serialize(new DataWrapper<TestPuzzleModel>(Solved())));
        Assert.Equal(9, _file.Load()!.moves);
        // Reading the packaged model writes nothing.
        _world.Host.Step();
        // A save reaches the disk only with a frame, so without the step above this check would
        // prove nothing.
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void A_saved_model_is_written_whole_at_the_end_of_the_frame_and_read_back_equal()
    {
        _file.Save(Solved());
        // No frame has run yet, so the 9 moves come from the queued save and not from disk.
        Assert.Equal(9, _file.Load()!.moves);
        _world.Host.Step();

        Assert.Equal(JsonRecords.Serialize(new DataWrapper<TestPuzzleModel>(Solved())), File.ReadAllText(SavePath));
        Assert.Equal([1, 2, 3], _file.Load()!.pieces.Select(p => p.colour));
    }

    [Fact]
    public void Saving_an_unchanged_model_every_frame_writes_the_file_once()
    {
        var writes = 0;
        _world.Runtime.Saves.Written += name => writes += name == Constants.ROLL_PUZZLE_PREFS ? 1 : 0;
        var model = Solved();
        for (var frame = 0; frame < 20; frame++)
        {
            _file.Save(model);
            _world.Host.Step();
        }
        // The same object is changed in place, so a change has to be found by content, not by
        // reference: 20 equal saves give one write and this one the second.
        model.moves++;
        _file.Save(model);
        _world.Host.Step();
        Assert.Equal(2, writes);
    }

    [Theory]
    [InlineData(Constants.SCENE_PREFS)]
    [InlineData(Constants.GLOBAL_PREFS)]
    [InlineData(Constants.GAME_ITEMS_DATA_PREFS)]
    [InlineData("mypuzzle-prefs.json")]
    public void Only_a_file_that_a_new_game_deletes_can_hold_a_puzzle(string fileName) =>
        Assert.Throws<ArgumentException>(() => new PuzzleModelFile<TestPuzzleModel>(fileName));

    [Fact]
    public void A_new_game_deletes_every_puzzle_file_with_its_backup_and_drops_a_save_of_the_same_frame()
    {
        _world.Items(GameWorld.Item(1));
        _world.StartItemManagers();
        _world.Manager<GameFlowManager>();
        var files = Constants.GAME_PREFS.Select(name => new PuzzleModelFile<TestPuzzleModel>(name)).ToList();
        foreach (var file in files) file.Save(Solved());
        _world.Host.Step();
        // Replacing an existing file keeps the earlier one as its backup, so this second round
        // creates the .bak files that the new game must delete too.
        foreach (var file in files) file.Save(TestPuzzleModel.Fresh());
        _world.Host.Step();
        // A move in the very frame of the new game must not bring the old puzzle back.
        files[0].Save(Solved());

        GameManager.instance!.StartNewGame();
        // This frame would write the save queued just before the new game if it had not been
        // dropped.
        _world.Host.Step();

        Assert.All(files, f => Assert.Null(f.Load()));
        Assert.All(Constants.GAME_PREFS, name =>
        {
            Assert.False(File.Exists(_world.SavePath(name)));
            Assert.False(File.Exists(_world.SavePath(name + ".bak")));
        });
    }
}
