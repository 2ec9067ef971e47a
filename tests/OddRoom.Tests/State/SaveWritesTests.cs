/*
 * Counts the file writes of a running RealGame by collecting the names its Saves reports through
 * Written. The constructor enters the wall and then the cupboard before it subscribes, so the
 * writes made on the way there are not counted. Each test then acts, lets the game settle and
 * compares the names.
 */
using OddRoom.Engine.Rendering;
using OddRoom.Flow;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.State;

/// <summary>How often the real game writes its files: once per file per frame at most, and never at rest.</summary>
public sealed class SaveWritesTests : IDisposable
{
    private const string Cupboard = "Room1Wall1Cut4";

    private readonly RealGame _game = new();
    private readonly List<string> _written = new();

    public SaveWritesTests()
    {
        _game.Enter(Constants.SCENE_ROOM1_WALL1);
        _game.Enter(Cupboard);
        _game.Runtime.Saves.Written += _written.Add;
    }

    public void Dispose() => _game.Dispose();

    private int ItemFileWrites => _written.Count(n => n == Constants.GAME_ITEMS_DATA_PREFS);

    /// <summary>
    /// Aims at the middle of the sprite's bounds with Z set to 0, then settles so that the effects
    /// of the tap are over before writes are counted.
    /// </summary>
    private void TapVisible(string path)
    {
        _game.Host.TapAt(_game.Host.Get<SpriteRenderer>(path).Bounds.Center with { Z = 0 });
        _game.Settle();
    }

    [Fact]
    public void A_tap_that_opens_the_cupboard_and_shows_three_items_writes_the_item_file_once()
    {
        TapVisible("cupboard_door");

        Assert.Equal(1, _game.Item(1).selectedVariant);
        Assert.True(_game.Item(10).isVisible);
        Assert.Equal(1, ItemFileWrites);
        // Matches raw text, so it depends on isVisible being serialised directly after id.
        Assert.Contains("\"id\":10,\"isVisible\":true", File.ReadAllText(Path.Combine(_game.Host.DataFolder, Constants.GAME_ITEMS_DATA_PREFS)), StringComparison.Ordinal);
    }

    [Fact]
    public void Leaving_and_coming_back_rewrites_no_item_and_a_scene_at_rest_writes_nothing()
    {
        TapVisible("cupboard_door");
        // Drops the write caused by opening the cupboard, leaving only those of the moves.
        _written.Clear();

        GameFlowManager.instance!.GoBack();
        _game.Settle();
        _game.Enter(Cupboard);
        Assert.Equal(0, ItemFileWrites);
        // Each of the two moves is one change of the scene position.
        Assert.Equal(2, _written.Count(n => n == Constants.SCENE_PREFS));

        _written.Clear();
        _game.Host.Step(120);
        Assert.Empty(_written);
    }
}
