/*
 * Plays the roll on the table from the bare mat to the smoke in the toolbox, with taps on the
 * drawn sprites. Use hands over an item, selects it and taps the roll; the tests then look at the
 * layers that show, the sounds that play, the item's flags and the saved model. RollIt is the
 * shortest way to a finished smoke, for the tests about leaving or restarting afterwards. A frame
 * is stepped before the saved model is read or a restart follows a change, and Quiet is called
 * between steps whose sounds are compared.
 */
using System.Numerics;
using OddRoom.Interaction;
using OddRoom.Puzzles;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Puzzles;

/// <summary>Rolling the Koopaloo smoke on the table, played in the real close-up.</summary>
public sealed class RollTests : IDisposable
{
    private const string Table = "Room1Wall3TableDetail";
    private const int Tobacco = 15, Plant = 28, Glitter = 63, Filter = 64, Smoke = 65, Brush = 17;
    private const string Layers = "smoke_roll/roll_layers/";

    private readonly RoomPlay _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Reads the stored model, not the one the scene is working on, so it shows what a restart
    /// would find.
    /// </summary>
    private RollPuzzleModel Saved() => RollPuzzleManager.ReadSavedModel();

    /// <summary>The five layers that show, in the order they lie on the mat.</summary>
    private List<string> ShownLayers() =>
        new[] { "paper", "tobacco", "jaanqua_crushed_basic", "jaanqua_crushed_with_special", "filter" }
            .Where(l => _play.Game.Shows(Layers + l)).ToList();

    /// <summary>
    /// Null when no smoke lies there. One already waiting to be destroyed counts as gone, and two
    /// live ones make SingleOrDefault throw.
    /// </summary>
    private SimpleCollectItemController? TheSmoke() =>
        _play.Game.Runtime.FindAll<SimpleCollectItemController>().SingleOrDefault(c => c.gameItemId == Smoke && !c.Object.IsDestroyPending);

    private void TapPapers() => _play.TapSprite("cigarette_papers", 0.4f, 0.5f);

    /// <summary>A tap on the roll where it is drawn: on the layers, a little off their middle.</summary>
    private void TapRoll() => _play.TapSprite("smoke_roll", 0.4f, 0.55f);

    /// <summary>
    /// Leaves the outcome to the caller: a fitting item is spent and the hand is empty afterwards,
    /// a refused one stays selected. The variant matters for the plant, where only 2, crushed, is
    /// accepted.
    /// </summary>
    private void Use(int item, int variant = 0)
    {
        _play.Collected(item, variant);
        _play.Select(item);
        TapRoll();
    }

    private void Quiet() => _play.Quiet();

    [Fact]
    public void Laid_out_and_filled_in_order_the_roll_rolls_into_the_koopaloo_smoke_which_is_picked_up()
    {
        _play.Enter(Table);
        Assert.Empty(ShownLayers());
        Assert.True(_play.Game.Shows("smoke_roll"));

        TapPapers();
        Assert.Equal(["CigarettePaperRevealSound"], _play.Playing());
        Assert.Equal(["paper"], ShownLayers());
        _play.Host.Step();
        Assert.True(Saved().isCigarettePaperActive);
        Quiet();

        // The filter comes right after the tobacco on purpose: it fits at any point once the
        // papers are down, and the plant must still go on after it.
        var steps = new (int Item, int Variant, string Layer, string Sound)[]
        {
            (Tobacco, 0, "tobacco", "SimplePutDownSound"),
            (Filter, 0, "filter", "SimplePutDownSound"),
            (Plant, 2, "jaanqua_crushed_basic", "SimplePutDownSound"),
            (Glitter, 0, "jaanqua_crushed_with_special", "WaterDrop1Sound"),
        };
        var shown = new List<string> { "paper" };
        foreach (var (item, variant, layer, sound) in steps)
        {
            Use(item, variant);
            Assert.Equal([sound], _play.Playing());
            Assert.True(_play.Item(item).hasBeenUsed, $"{item} was not spent");
            Assert.Null(_play.Selected);
            shown.Add(layer);
            // Both sides are sorted because they are ordered differently. With the plant on, shown
            // ends in filter, plant, while ShownLayers lists them as they lie: plant, filter.
            Assert.Equal(shown.Order(), ShownLayers().Order());
            Quiet();
        }
        // Rolled in for good: the plant is nowhere in the room any more.
        Assert.False(_play.Item(Plant).isVisible);
        Assert.Null(TheSmoke());

        // The glitter was spent on the last step, so this tap is made with an empty hand, and with
        // all the layers on it rolls.
        TapRoll();
        Assert.Equal(["RevealMagicSound"], _play.Playing());
        Assert.False(_play.Game.Shows("smoke_roll"));
        var smoke = TheSmoke()!;
        Assert.Equal(_play.Host.Find("smoke_roll/roll_layers").Position, smoke.Object.Position);
        _play.Host.Step();
        Assert.True(Saved().hasBeenSmokeRolled);

        _play.TapSprite(smoke.Object.Path, 0.35f, 0.45f);
        // The pick-up takes time: the item counts as collected only once the smoke has shrunk
        // away, so checking straight after the tap would be too early.
        _play.Host.StepSeconds(0.4);
        Assert.True(_play.Item(Smoke).hasBeenCollected);
        Assert.Contains(Smoke, _play.Toolbox());
        Assert.Null(TheSmoke());

        // Nothing to show or place again, after a restart too.
        _play.Restart(quit: true);
        _play.Continue();
        Assert.Equal(Table, _play.Game.Showing);
        Assert.False(_play.Game.Shows("smoke_roll"));
        Assert.Null(TheSmoke());
        Assert.Empty(_play.Game.Errors);
    }

    [Fact]
    public void Out_of_order_items_are_refused_and_stay_in_hand_and_a_bare_tap_before_the_papers_does_nothing()
    {
        _play.Enter(Table);
        TapRoll();
        // An empty hand is met with silence, while a wrong item below gets the locked sound.
        Assert.Empty(_play.Playing());

        // The tobacco before the papers.
        Use(Tobacco);
        Assert.Equal(["LockedSound"], _play.Playing());
        Assert.Equal(Tobacco, _play.Selected?.id);
        Assert.False(_play.Item(Tobacco).hasBeenUsed);
        Quiet();

        TapPapers();
        Quiet();
        // The crushed plant before the tobacco; then the plant fresh and dried on the tobacco.
        Use(Plant, 2);
        Assert.Equal(["LockedSound"], _play.Playing());
        Quiet();
        Use(Tobacco);
        Quiet();
        foreach (var variant in new[] { 0, 1 })
        {
            // Use sets the variant anew each time, so the same plant is offered fresh, then dried.
            // Both are refused although the tobacco is already on.
            Use(Plant, variant);
            Assert.Equal(["LockedSound"], _play.Playing());
            Assert.False(_play.Item(Plant).hasBeenUsed);
            Assert.Equal(Plant, _play.Selected?.id);
            Quiet();
        }
        // The glitter before the plant.
        Use(Glitter);
        Assert.Equal(["LockedSound"], _play.Playing());
        Assert.False(_play.Item(Glitter).hasBeenUsed);
        Quiet();

        Assert.Equal(["paper", "tobacco"], ShownLayers());
        _play.Host.Step();
        var saved = Saved();
        // The refusals must leave no trace in the save either: only the papers and the tobacco are
        // stored.
        Assert.True(saved is { isCigarettePaperActive: true, isTobaccoActive: true, isJaanquaBasicActive: false, isJaanquaWithSpecialActive: false });
        Assert.Empty(_play.Game.Errors);
    }

    [Fact]
    public void With_the_glitter_on_a_tap_with_an_unfitting_item_rolls_without_the_filter_and_leaves_the_item_in_hand()
    {
        _play.Enter(Table);
        TapPapers();
        Use(Tobacco);
        Use(Plant, 2);
        Use(Glitter);
        Quiet();

        // The brush is no layer, so with the glitter on the tap counts as a plain one and rolls.
        // The brush plays no part in that and is neither spent nor dropped.
        Use(Brush);
        Assert.Equal(["RevealMagicSound"], _play.Playing());
        Assert.NotNull(TheSmoke());
        Assert.Equal(Brush, _play.Selected?.id);
        Assert.False(_play.Item(Brush).hasBeenUsed);
        _play.Host.Step();
        Assert.False(Saved().isFilterActive);
        Assert.True(Saved().hasBeenSmokeRolled);
    }

    [Fact]
    public void Tapping_the_papers_again_lays_them_out_again_with_the_sound_whatever_is_in_hand()
    {
        _play.Enter(Table);
        TapPapers();
        Quiet();
        _play.Collected(Brush);
        _play.Select(Brush);
        TapPapers();
        Assert.Equal(["CigarettePaperRevealSound"], _play.Playing());
        Assert.Equal(Brush, _play.Selected?.id);
        Assert.Equal(["paper"], ShownLayers());
    }

    /// <summary>
    /// Rolls without the filter, which the rules allow. The last step gives the finished roll a
    /// frame to be saved, which the "kill" case depends on.
    /// </summary>
    private void RollIt()
    {
        TapPapers();
        Use(Tobacco);
        Use(Plant, 2);
        Use(Glitter);
        _play.Deselect();
        TapRoll();
        _play.Host.Step();
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("quit")]
    [InlineData("kill")]
    public void The_smoke_left_lying_is_placed_again_without_a_sound_until_it_is_picked_up(string how)
    {
        _play.Enter(Table);
        RollIt();
        Quiet();

        // "quit" and "kill" share the default branch and differ only in the flag passed to
        // Restart. "leave" stays in the same game and only goes out of the close-up and in again.
        switch (how)
        {
            case "leave":
                _play.LeaveCloseUp();
                _play.EnterNow(Table);
                break;
            default:
                _play.Restart(quit: how == "quit");
                OddRoom.Flow.GameFlowManager.instance!.StartGame();
                _play.Game.Settle();
                break;
        }
        Assert.Equal(Table, _play.Game.Showing);
        // The table's own manager, not one of a game that went before.
        Assert.Same(_play.Game.Runtime, RollPuzzleManager.instance!.Runtime);
        // The magic sound belongs to the moment of rolling, so putting the smoke back on a later
        // visit must not play it.
        Assert.DoesNotContain("RevealMagicSound", _play.Playing());
        Assert.False(_play.Game.Shows("smoke_roll"));
        var smoke = TheSmoke()!;
        Assert.Equal(new Vector3(-2.6f, -0.9f, 0), smoke.Object.Position);
        // Counts every smoke found, even one waiting to be destroyed, which TheSmoke would pass
        // over. A second copy placed on return fails here.
        Assert.Single(_play.Game.Runtime.FindAll<SimpleCollectItemController>(), c => c.gameItemId == Smoke);

        _play.TapSprite(smoke.Object.Path, 0.6f, 0.5f);
        _play.Host.StepSeconds(0.4);
        Assert.True(_play.Item(Smoke).hasBeenCollected);
        Assert.Empty(_play.Game.Errors);
    }

    [Fact]
    public void Left_while_the_smoke_shrinks_into_the_toolbox_the_smoke_still_lies_there_on_return()
    {
        _play.Enter(Table);
        RollIt();
        _play.TapSprite(TheSmoke()!.Object.Path, 0.5f, 0.5f);
        // Three frames are enough to start the shrinking but not to end it, so the player leaves
        // before the item is marked as collected.
        _play.Host.Step(3);
        _play.LeaveCloseUp();
        Assert.False(_play.Item(Smoke).hasBeenCollected);

        _play.EnterNow(Table);
        Assert.NotNull(TheSmoke());
        // Full size is 2 on each axis. A smoke that kept its half-shrunk size would be found by
        // the line above but fail here.
        Assert.Equal(Vector3.One * 2, TheSmoke()!.Object.LocalScale);
    }

    [Fact]
    public void The_layers_on_the_roll_come_back_after_a_restart_and_the_roll_goes_on_from_there()
    {
        _play.Enter(Table);
        TapPapers();
        Use(Tobacco);
        Use(Filter);
        // Without this frame the filter, put on last, might not be in the save when the game is
        // restarted without quitting.
        _play.Host.Step();

        _play.Restart(quit: false);
        OddRoom.Flow.GameFlowManager.instance!.StartGame();
        _play.Game.Settle();
        Assert.Equal(["paper", "tobacco", "filter"], ShownLayers());

        Use(Plant, 2);
        // Compared unsorted this time: the plant went on after the filter but is listed before it,
        // since ShownLayers follows the mat and not the order of play.
        Assert.Equal(["paper", "tobacco", "jaanqua_crushed_basic", "filter"], ShownLayers());
        Assert.True(_play.Item(Plant).hasBeenUsed);
    }
}
