/*
 * Plays the sink scene with a real game on its own data folder: a tap on the water with the glass
 * in hand, then taps with nothing and with another item. Sounds, item records, the toolbox
 * selection and the shown sprites are compared after the tap. The first test also starts a second
 * game on the same folder to see that the result was saved.
 */
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The water in the sink and the glass filled from it.</summary>
public sealed class SinkTests : IDisposable
{
    private const string Sink = "Room1Wall2SinkDetail";
    private const int Glass = 11;
    private const int Water = 19;

    /// <summary>
    /// Kept apart from the game, so that a second game can open the same saves. Field initialisers
    /// run before the constructor's body, which needs this path.
    /// </summary>
    private readonly string _folder = Play.NewDataFolder();
    private RealGame _game;

    public SinkTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        // The game goes first, then the folder it was using.
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    // Towards the basin's left, on the water, not the middle of its collider.
    private void TapWater() => _game.TapSprite("sink_water", 0.3f, 0.5f);

    [Fact]
    public void The_glass_dipped_in_the_sink_is_filled_and_stays_in_hand_and_the_water_is_gone_for_good()
    {
        _game.Enter(Sink);
        Assert.True(_game.Shows("sink_water"));
        _game.Select(Glass);

        TapWater();

        Assert.True(_game.IsSounding(Constants.SOUND_WATER_JUG_FILL));
        Assert.Equal(1, _game.Item(Glass).selectedVariant);
        Assert.False(_game.Item(Glass).hasBeenUsed);
        Assert.Equal(Glass, ToolboxManager.instance!.GetSelectedGameItem()?.id);
        Assert.True(_game.Item(Water).hasBeenCollected);
        // Records and sounds are checked right after the tap; what is drawn is checked one step
        // later.
        _game.Host.Step();
        Assert.False(_game.Shows("sink_water"));
        Assert.Equal("glass_water", _game.Item(Glass).GetActualSprite()?.Name);
        // Nothing is left to tap where the water stood.
        Assert.Null(_game.Runtime.Pointer.ColliderAt(new System.Numerics.Vector2(-1, 1.99f)));

        // Quit, dispose, then reopen on the same folder: what is checked below can only come from
        // the saved files.
        _game.Runtime.Platform.NotifyQuitting();
        _game.Dispose();
        _game = new RealGame(dataFolder: _folder);
        _game.Enter(Sink);
        Assert.False(_game.Shows("sink_water"));
        Assert.Equal(1, _game.Item(Glass).selectedVariant);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_water_ignores_an_empty_hand_and_refuses_anything_but_the_glass()
    {
        _game.Enter(Sink);
        TapWater();
        // With an empty hand neither sound may play; the locked sound is kept for a wrong item, as
        // with item 16 below.
        Assert.False(_game.IsSounding(Constants.SOUND_WATER_JUG_FILL));
        Assert.False(_game.IsSounding(Constants.SOUND_LOCKED));

        _game.Select(16);
        TapWater();
        Assert.True(_game.IsSounding(Constants.SOUND_LOCKED));
        Assert.False(_game.IsSounding(Constants.SOUND_WATER_JUG_FILL));
        Assert.Equal(0, _game.Item(16).selectedVariant);
        Assert.Equal(16, ToolboxManager.instance!.GetSelectedGameItem()?.id);
        Assert.False(_game.Item(Water).hasBeenCollected);
        // One step passes before the look, as in the filling test, so that a change to the picture
        // would have had time to show.
        _game.Host.Step();
        Assert.True(_game.Shows("sink_water"));
    }
}
