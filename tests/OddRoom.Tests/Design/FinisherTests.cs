/*
 * Checks the verdicts RoomFinisher gives on states made in several ways: by playing the start of
 * the walkthrough, by running a tiny model written inline, by setting item flags by hand, and by
 * reading back a save the real game wrote. In each case a RoomWalker carries the state, and Finish
 * searches from it for a goal, by default the credits. Some tests also look for errand names in
 * the plan, so renaming an errand in RoomFinisher breaks them.
 */
using OddRoom.Puzzles;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Design;

/// <summary>"Can the rest still be finished from here?" asked of walkthrough states and of saved games.</summary>
public sealed class FinisherTests
{
    /// <summary>
    /// One instance can serve several tests because its errands are built in the constructor and a
    /// search plays on copies of the walker.
    /// </summary>
    private static readonly RoomFinisher Finisher = new(DesignFiles.Model);

    /// <summary>
    /// Plays the first actions of the walkthrough on a new walker, so a test may alter the result
    /// without touching another's.
    /// </summary>
    private static RoomWalker WalkTo(int steps)
    {
        var walker = new RoomWalker(DesignFiles.Model, DesignFiles.Items);
        walker.Run(DesignFiles.Walkthrough.Take(steps));
        return walker;
    }

    [Fact]
    public void The_rest_can_be_finished_from_every_point_of_the_walkthrough()
    {
        IReadOnlyList<string>? hint = null;
        var walk = DesignFiles.Walkthrough;
        // Every state between the intro's end and the outro; each plan is the next one's hint.
        for (var steps = 2; steps < walk.Count; steps++)
        {
            var walker = WalkTo(steps);
            if (walker.Scene is "Outro1") break;
            // The hint is null in the first round, which forces a full search. Later rounds replay
            // the previous plan, skip errands that no longer apply, and search only when that
            // falls short.
            var result = Finisher.Finish(walker, hint: hint);
            // The last action played has index steps - 1: after two steps the message names
            // walk[1].
            Assert.True(result.Verdict == FinishVerdict.Finished, $"after {walk[steps - 1]}: {result.Verdict}, {result.Reason}");
            hint = result.Plan;
        }
    }

    [Fact]
    public void A_plan_found_is_a_way_the_walker_plays_to_the_credits()
    {
        var result = Finisher.Finish(WalkTo(2));
        Assert.Equal(FinishVerdict.Finished, result.Verdict);
        // The shelf, the worms, the colouring, the roll, the maze and the mirror are all on the way.
        Assert.Contains("order the shelf", result.Plan);
        // These strings are the names given in RoomFinisher.BuildErrands; "use 65 on mirror" comes
        // from its pattern "use {item} on {name}".
        Assert.Contains("order the worms", result.Plan);
        Assert.Contains("fetch the maze key", result.Plan);
        Assert.Contains("use 65 on mirror", result.Plan);
        // This errand is worth trying only in the Outro1 scene, so it can only follow the one that
        // got there.
        Assert.Equal("watch the outro", result.Plan[^1]);
    }

    [Fact]
    public void The_smoke_spent_before_the_mirror_is_a_dead_end()
    {
        var walk = DesignFiles.Walkthrough;
        // The offset of four depends on how the walkthrough ends; the assertion below makes sure
        // item 65 is still carried at that point.
        var walker = WalkTo(walk.Count - 4);
        Assert.Contains(65, walker.Toolbox);
        // Set by hand instead of through a step, so the item counts as spent although the mirror
        // never received it.
        walker.Item(65).Used = true;
        // DeadEnd requires the search to run out of states. Stopping at the budget would give
        // Undecided, so it is raised above the default of 4000.
        var result = Finisher.Finish(walker, budget: 20000);
        Assert.Equal(FinishVerdict.DeadEnd, result.Verdict);
    }

    // The tiny room of the walkthrough tests: a coin fed to the mouth grows the plant a second later.
    private const string TinyModel = """
        toolboxSlots: 3
        walls: [Room1Wall1, Room1Wall2, Room1Wall3, Room1Wall4]
        detailScenes: {11: Room1Wall1Cut1}
        scenes:
          Room1Wall1:
            hotspots: {hotspot_cut: Room1Wall1Cut1}
            objects: {}
          Room1Wall1Cut1:
            objects: {coin_pickup: SimpleCollectItemController, mouth: MouthController, plant: SimpleCollectItemController}
        pickups:
          coin_pickup: {item: 2}
          plant: {item: 4}
        interactions:
          - {object: mouth, with: 2, effects: {spend: true}, later: {after: 1, effects: {show: [4]}}}
        """;

    /// <summary>
    /// The ids match the pickups of the tiny model. The first flag is visibility, so coin and plant
    /// both start hidden.
    /// </summary>
    private static readonly IReadOnlyList<ItemRecord> TinyItems =
    [
        new("coin", "c", 2, false, true, true, false, false, false, 0, "coin", "", [], (0, 0, 0)),
        new("plant", "p", 4, false, true, true, false, false, false, 0, "plant", "", [], (0, 0, 0)),
    ];

    [Fact]
    public void A_coin_eaten_on_a_visit_cut_short_leaves_a_room_without_the_plant_for_good()
    {
        var model = RoomModel.Parse(TinyModel);
        var finisher = new RoomFinisher(model);
        // Replaces the default goal, since the tiny model has no credits scene to reach.
        bool PlantTaken(RoomWalker w) => w.Item(4).Collected;
        var walker = new RoomWalker(model, TinyItems);
        walker.Run(WalkAction.Parse("- new_game\n- cutscene_end\n- tap: hotspot_cut"));
        // Nothing in the tiny model shows the coin, so the test has to.
        walker.Item(2).Visible = true;
        Assert.Equal(FinishVerdict.Finished, finisher.Finish(walker, goal: PlantTaken).Verdict);

        // The coin went in, and the player left before the plant came up.
        walker.Run(WalkAction.Parse("- tap: coin_pickup\n- select: 2\n- tap: mouth\n- back"));
        // The mouth spent the coin, and "back" came before the one second its later effect waits
        // for. Nothing else in the model shows item 4, so the search runs dry.
        var stuck = finisher.Finish(walker, goal: PlantTaken);
        Assert.Equal(FinishVerdict.DeadEnd, stuck.Verdict);
    }

    [Fact]
    public void A_saved_game_becomes_the_walker_state_it_stands_for()
    {
        var folder = Play.NewDataFolder();
        try
        {
            // The inner block disposes the game before its folder is read back and before the
            // finally block deletes it.
            using (var game = new RealGame(dataFolder: folder))
            {
                game.Enter("Room1Wall1Cut4");
                game.Host.Tap("cupboard_door");
                game.Host.StepSeconds(0.5);
                game.Host.Tap("pot_pickup");
                game.Host.StepSeconds(0.5);
                game.Enter("Room1Wall1Cut3");
                game.Host.StepSeconds(0.2);
                game.TapSprite("flower_shelf/flower8", 0.5f, 0.7f);
                game.TapSprite("flower_shelf/flower1", 0.5f, 0.7f);
                game.Host.StepSeconds(1.5);
                game.Enter("Room1Wall2");
                Assert.Empty(game.Errors);
            }
            var walker = RoomWalker.FromSaved(DesignFiles.Model, DesignFiles.Items, SavedGame.Read(folder));

            Assert.Equal("Room1Wall2", walker.Scene);
            Assert.True(walker.Holds("cupboard_door.open"));
            Assert.Equal([10], walker.Toolbox);
            // The expected row is worked out with the game's own rules: the initial arrangement
            // with cells 0 and 7 exchanged, which is what the two flower taps should leave.
            var row = FlowerShelfRules.InitialArrangement();
            FlowerShelfRules.Swap(row, 0, 7);
            Assert.Equal(row, walker.Flowers);
            Assert.Equal(FinishVerdict.Finished, Finisher.Finish(walker).Verdict);
        }
        finally
        {
            Play.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_bone_the_unicorn_dropped_and_nobody_took_is_still_there_in_the_saved_game()
    {
        // Found by the random player started deep in the game: the horn is spent, so without the
        // bone the walker read from the files could never fill the pot.
        var folder = Play.NewDataFolder();
        try
        {
            using (var game = new RealGame(dataFolder: folder))
            {
                // Giving the player the horn by hand spares the run the earlier steps that lead to
                // it.
                var horn = game.Item(55);
                (horn.isVisible, horn.hasBeenCollected) = (true, true);
                horn.Update();
                game.Enter("Room1Wall3Cut2");
                game.Select(55);
                game.TapSprite("unicorn");
                game.Host.StepSeconds(3);
                // Both conditions make the case: with the horn unused or item 14 already taken,
                // the checks on the saved state would prove nothing.
                Assert.True(game.Item(55).hasBeenUsed);
                Assert.False(game.Item(14).hasBeenCollected);
                Assert.Empty(game.Errors);
            }
            var walker = RoomWalker.FromSaved(DesignFiles.Model, DesignFiles.Items, SavedGame.Read(folder));

            Assert.True(walker.Holds("bone.shown"));
            Assert.Equal(FinishVerdict.Finished, Finisher.Finish(walker).Verdict);
        }
        finally
        {
            Play.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_pill_eaten_on_a_visit_cut_short_still_lets_the_game_finish()
    {
        // Saved as the game leaves it when the player goes within the second: the pill spent,
        // the plant not up. The mouth owes the plant and shows it on the next visit.
        var walk = DesignFiles.Walkthrough.ToList();
        // FindIndex is zero-based and WalkTo takes a count, so adding one includes the tap on the
        // mouth itself.
        var eaten = walk.FindIndex(a => a.Kind == "tap" && a.Target == "mouth") + 1;
        var walker = WalkTo(eaten);
        walker.Step(new WalkAction(0, "back"));
        // Hides the plant outright, so the case holds whatever the step back did to it.
        walker.Item(28).Visible = false;
        var result = Finisher.Finish(walker);
        Assert.Equal(FinishVerdict.Finished, result.Verdict);
        Assert.Contains("take jaanqua_plant", result.Plan);
    }

    [Fact]
    public void The_worm_plan_of_the_rules_orders_the_row_from_the_start()
    {
        // The plan is computed from the start row alone. Playing it as taps below shows that the
        // walker moves the worms by the same rules.
        var plan = RoomFinisher.WormPlan(DesignFiles.Model.Worms.Start, DesignFiles.Model.Worms.MovesDown);
        Assert.NotNull(plan);
        var walker = WalkTo(2);
        // The worms can be tapped only in their own scene, so the walker first turns one wall to
        // the right and enters by the windowsill.
        walker.Step(new WalkAction(0, "right"));
        walker.Step(new WalkAction(0, "tap", "hotspot_windowsill"));
        foreach (var worm in plan!) walker.Step(new WalkAction(0, "tap", worm));
        Assert.True(walker.Holds("solved:worms"));
        Assert.Equal(1, walker.Item(67).Variant);
    }
}
