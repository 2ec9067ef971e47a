/*
 * Follows the kitchen sheet from blank to revealed, in the close-up and on the wall, through the
 * charcoal's item state. Pictures visits both scenes and returns the two sprite names, which the
 * tests compare before and after the rubbing and again after a restart. It ends in the close-up,
 * and the taps that follow rely on being there.
 */
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The sheet on the kitchen tiles and the charcoal that brings out its drawing, close up and on the wall.</summary>
public sealed class ChalkDrawingTests : IDisposable
{
    private const string Detail = "Room1Wall1PaperDetail";
    private const string Wall = "Room1Wall1";
    private const int Charcoal = 49;

    private readonly string _folder = Play.NewDataFolder();
    private RealGame _game;

    public ChalkDrawingTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    /// <summary>
    /// The wall is visited first and the close-up last; swapping them would leave the game on the
    /// wall, where there is no chalk_drawing to tap.
    /// </summary>
    private (string CloseUp, string Wall) Pictures()
    {
        _game.Enter(Wall);
        var wall = _game.SpriteOf("kitchen_paper")!;
        _game.Enter(Detail);
        return (_game.SpriteOf("chalk_drawing")!, wall);
    }

    [Fact]
    public void The_charcoal_rubbed_on_the_sheet_brings_out_the_drawing_here_and_on_the_wall_for_good()
    {
        Assert.Equal(("chalk_drawing_blank", "kitchen_paper"), Pictures());

        _game.Carry(Charcoal);
        // Near the sheet's lower left, where a hand would rub, not the middle of its collider.
        _game.TapSprite("chalk_drawing", 0.2f, 0.25f);
        Assert.True(_game.IsSounding(Constants.SOUND_REVEAL));
        Assert.True(_game.Item(Charcoal).hasBeenUsed);
        Assert.Null(ToolboxManager.instance!.GetSelectedGameItem());
        // The new sprite is read one frame after the tap.
        _game.Host.Step();
        Assert.Equal("chalk_drawing_revealed", _game.SpriteOf("chalk_drawing"));

        // Enters both scenes afresh, so the revealed pictures must come from the used charcoal and
        // not from the tap just made.
        Assert.Equal(("chalk_drawing_revealed", "kitchen_paper_revealed"), Pictures());
        _game.Runtime.Platform.NotifyQuitting();
        _game.Dispose();
        _game = new RealGame(dataFolder: _folder);
        Assert.Equal(("chalk_drawing_revealed", "kitchen_paper_revealed"), Pictures());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Before_the_rubbing_the_drawing_stays_hidden_even_with_the_charcoal_in_the_toolbox()
    {
        // Picked up from the oven and carried, not yet used.
        var charcoal = _game.Item(Charcoal);
        charcoal.isVisible = true;
        charcoal.hasBeenCollected = true;
        charcoal.Update();
        Assert.Equal(("chalk_drawing_blank", "kitchen_paper"), Pictures());

        // With nothing selected the tap is silent, neither a reveal nor a refusal.
        _game.TapSprite("chalk_drawing", 0.7f, 0.6f);
        Assert.False(_game.IsSounding(Constants.SOUND_REVEAL));
        Assert.False(_game.IsSounding(Constants.SOUND_LOCKED));

        _game.Select(11);
        _game.TapSprite("chalk_drawing", 0.7f, 0.6f);
        Assert.True(_game.IsSounding(Constants.SOUND_LOCKED));
        Assert.Equal(11, ToolboxManager.instance!.GetSelectedGameItem()?.id);
        Assert.False(_game.Item(11).hasBeenUsed);
        // A few more frames give a wrongly started reveal time to show before the pictures are
        // compared.
        _game.Host.Step(5);
        Assert.Equal(("chalk_drawing_blank", "kitchen_paper"), Pictures());
    }
}
