/*
 * Plays the walkthrough from the design files through RoomWalker and checks what the walker
 * recorded on the way, such as scenes visited and the fullest toolbox. A second group runs short
 * scripts on a tiny room, to show that the walker stops with a WalkFailure giving the expected
 * reason. A walker carries the state of its game, so each test builds a new one and feeds it
 * actions in order.
 */
namespace OddRoom.Tests.Design;

public sealed class WalkthroughTests
{
    /// <summary>
    /// Run throws WalkFailure on a step that cannot be played, so the callers' assertions are
    /// reached only after a complete walk.
    /// </summary>
    private static RoomWalker WalkAll()
    {
        var walker = new RoomWalker(DesignFiles.Model, DesignFiles.Items);
        walker.Run(DesignFiles.Walkthrough);
        return walker;
    }

    [Fact]
    public void The_walkthrough_solves_the_room_from_a_new_game_to_the_credits()
    {
        var walker = WalkAll();
        Assert.Equal("EndingCredits", walker.Scene);
        Assert.True(walker.VisitedScenes.Contains("Outro1"), "the outro was skipped");
    }

    [Fact]
    public void The_walkthrough_passes_through_every_wall_and_every_detail_scene()
    {
        var walker = WalkAll();
        var scenes = DesignFiles.Model.Walls.Concat(DesignFiles.Model.DetailScenes.Values);
        // Collects the scenes that were missed, so a failure names them.
        Assert.Empty(scenes.Where(s => !walker.VisitedScenes.Contains(s)).ToList());
    }

    [Fact]
    public void The_toolbox_never_holds_more_items_than_it_has_slots()
    {
        var walker = WalkAll();
        // The lower bound of 1 keeps the test from passing on a walk that never picks anything up.
        Assert.InRange(walker.MaxToolboxCount, 1, DesignFiles.Model.ToolboxSlots);
    }

    [Fact]
    public void Every_collectable_item_is_taken_on_the_way()
    {
        // Steps by hand instead of calling WalkAll because the items' state is sampled after each
        // action.
        var walker = new RoomWalker(DesignFiles.Model, DesignFiles.Items);
        var collected = new HashSet<int>();
        foreach (var action in DesignFiles.Walkthrough)
        {
            walker.Step(action);
            // Item states are not sampled while the walker is in one of these three scenes.
            if (walker.Scene is "Intro1" or "Outro1" or "EndingCredits") continue;
            // The union only grows, so an item counts once it has been seen collected, whatever
            // its state is later.
            collected.UnionWith(DesignFiles.Items.Where(i => walker.Item(i.Id).Collected).Select(i => i.Id));
        }
        var missed = DesignFiles.Items.Where(i => i.IsCollectable && !collected.Contains(i.Id)).Select(i => i.Name);
        Assert.Empty(missed);
    }

    // A small room to show that the walk catches the faults it is there for.
    private const string TinyModel = """
        toolboxSlots: 2
        walls: [Room1Wall1, Room1Wall2, Room1Wall3, Room1Wall4]
        detailScenes: {11: Room1Wall1Cut1}
        scenes:
          Room1Wall1:
            hotspots: {hotspot_cut: Room1Wall1Cut1}
            objects: {}
          Room1Wall1Cut1:
            objects: {key_pickup: SimpleCollectItemController, coin_pickup: SimpleCollectItemController, cap_pickup: SimpleCollectItemController, lock: Lock, mouth: MouthController, plant: SimpleCollectItemController}
        pickups:
          key_pickup: {item: 1}
          coin_pickup: {item: 2}
          cap_pickup: {item: 3}
          plant: {item: 4}
        interactions:
          - {object: lock, with: 1, effects: {spend: true, set: [lock.open]}}
          - {object: mouth, with: 2, effects: {spend: true}, later: {after: 1, effects: {show: [4]}}}
        """;

    /// <summary>
    /// The ids must agree with the item numbers in TinyModel. The plant alone has false as its
    /// fourth argument, and tapping it is refused until the mouth's delayed effect shows item 4.
    /// </summary>
    private static readonly IReadOnlyList<ItemRecord> TinyItems =
    [
        new("key", "k", 1, true, true, true, false, false, false, 0, "key", "", [], (0, 0, 0)),
        new("coin", "c", 2, true, true, true, false, false, false, 0, "coin", "", [], (0, 0, 0)),
        new("cap", "c", 3, true, true, true, false, false, false, 0, "cap", "", [], (0, 0, 0)),
        new("plant", "p", 4, false, true, true, false, false, false, 0, "plant", "", [], (0, 0, 0)),
    ];

    /// <summary>
    /// Pairs a script with a part of the expected message. With two toolbox slots, for instance,
    /// the third pickup in a row fails with "has 2 slots". The mouth case leaves and comes back
    /// without a wait, so the plant is still hidden when it is tapped.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "- select: 1", "not in the toolbox" },
        { "- tap: hotspot_cut\n- tap: key_pickup\n- select: 1\n- tap: lock\n- select: 1", "was spent at tap lock" },
        { "- tap: hotspot_cut\n- tap: key_pickup\n- tap: lock", "does nothing now" },
        { "- tap: key_pickup", "is not in Room1Wall1" },
        { "- tap: hotspot_cut\n- tap: key_pickup\n- tap: coin_pickup\n- tap: cap_pickup", "has 2 slots" },
        { "- tap: hotspot_cut\n- tap: coin_pickup\n- select: 2\n- tap: mouth\n- back\n- tap: hotspot_cut\n- tap: plant", "needs visible:4" },
        { "- left\n- back", "no back arrow" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_walk_that_cannot_be_played_is_refused(string steps, string reason)
    {
        var walker = new RoomWalker(RoomModel.Parse(TinyModel), TinyItems);
        // The two steps put in front bring each script to Room1Wall1, where its own steps begin.
        var actions = WalkAction.Parse("- new_game\n- cutscene_end\n" + steps);
        var failure = Assert.Throws<WalkFailure>(() => walker.Run(actions));
        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Waiting_in_the_scene_lets_a_delayed_reveal_happen()
    {
        var walker = new RoomWalker(RoomModel.Parse(TinyModel), TinyItems);
        // The wait of 1 matches the "after: 1" of the mouth's later effect, so the plant is
        // visible when tapped. Using the coin has already freed its slot.
        walker.Run(WalkAction.Parse("- new_game\n- cutscene_end\n- tap: hotspot_cut\n- tap: coin_pickup\n- select: 2\n- tap: mouth\n- wait: 1\n- tap: plant"));
        Assert.Contains(4, walker.Toolbox);
    }

    [Fact]
    public void A_flower_tapped_before_the_last_swap_has_glided_home_is_refused()
    {
        // ToList makes a copy, so removing a step leaves the shared walkthrough whole for the
        // other tests.
        var walk = DesignFiles.Walkthrough.ToList();
        var firstGlide = walk.FindIndex(a => a.Kind == "wait" && walk[walk.IndexOf(a) - 1].Target == "flower1");
        // FindIndex gives -1 when nothing matches; this reports that plainly before RemoveAt would
        // throw on it.
        Assert.True(firstGlide > 0, "the walkthrough waits for the first swap's glide");
        walk.RemoveAt(firstGlide);
        var walker = new RoomWalker(DesignFiles.Model, DesignFiles.Items);
        var failure = Assert.Throws<WalkFailure>(() => walker.Run(walk));
        Assert.Contains("flower7 is tapped while flowers still glide", failure.Message, StringComparison.Ordinal);
    }
}
