/*
 * Checks that the cooker drawn on the kitchen wall follows the state of the pot, knobs, burners,
 * oven door and plant. Drawn turns the wall's sprites and knob angles into one line of text, and
 * each state test compares that whole line, so an extra sprite fails as surely as a missing one.
 * States are reached in two ways: Seed sets item flags before the wall is entered, or the test
 * plays the cooker's close-up and steps back. Every test gets its own KitchenPlay, which Dispose
 * ends.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using static OddRoom.Tests.Puzzles.KitchenPlay;

namespace OddRoom.Tests.Puzzles;

/// <summary>The cooker on the kitchen wall shows what its close-ups hold, from the same items.</summary>
public sealed class KitchenWallCookerTests : IDisposable
{
    private const int OvenDoor = 3;

    private readonly KitchenPlay _play = new();

    public void Dispose() => _play.Dispose();

    private SpriteRenderer R(string path) => _play.Host.Get<SpriteRenderer>(path);

    /// <summary>What the wall draws of the cooker, in a line a failure can show.</summary>
    private string Drawn()
    {
        // The order of these checks fixes the order of names in the expected strings: pot,
        // blumumbo, flames, plant, door, then the three knobs. Moving one breaks the expectations
        // though the wall is unchanged.
        var parts = new List<string>();
        if (R("kitchen_cooker_pot").Enabled) parts.Add("pot");
        if (R("kitchen_cooker_blumumbo").Enabled) parts.Add("blumumbo");
        if (R("kitchen_cooker_flame").Enabled) parts.Add("cooker flame");
        if (R("kitchen_oven_flame").Enabled) parts.Add("oven flame");
        // The plant is judged by its sprite, not by Enabled: a null sprite adds nothing, and
        // otherwise the sprite's name tells fresh from dried.
        if (R("kitchen_oven_plant").Sprite is { } plant) parts.Add(plant.Name);
        // The door is listed in every state, so a door without a sprite fails here instead of
        // being left out.
        parts.Add(R("kitchen_oven_door").Sprite!.Name);
        // The angle goes into the text as it is, so the comparison is exact: 270 matches, while a
        // knob stopped at 269.5 would not.
        foreach (var knob in new[] { "kitchen_cooker_knob", "kitchen_cooker_knob_second", "kitchen_oven_knob" })
            parts.Add($"{knob}@{_play.Host.Find(knob).LocalEulerAngles.Z}");
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Wraps each item in a patch, so a test names states instead of flags. Callers seed first and
    /// enter the wall afterwards, so the scene has to show these states as it opens. Several
    /// changes to one item belong in one lambda, as in the boiled case.
    /// </summary>
    private void Seed(params (int id, Action<GameItemPatch> change)[] changes)
    {
        foreach (var (id, change) in changes) _play.Seed(id, i => change(new GameItemPatch(i)));
    }

    /// <summary>Short ways to say how other parts of the room left an item.</summary>
    private sealed class GameItemPatch(OddRoom.State.GameItem item)
    {
        public void On() => item.isActive = true;

        public void Off() => item.isActive = false;

        /// <summary>
        /// Standing in the room takes all three flags. Taken sets only hasBeenCollected, which is
        /// how a pot in the toolbox, not drawn on the wall, differs from one placed on the cooker.
        /// </summary>
        public void Placed() { item.isVisible = true; item.hasBeenCollected = true; item.hasBeenUsed = true; }

        public void Taken() => item.hasBeenCollected = true;

        public void Variant(int v) => item.selectedVariant = v;

        public void Hidden() => item.isVisible = false;
    }

    [Fact]
    public void At_the_start_the_wall_shows_a_bare_cooker_with_its_knobs_off_and_the_oven_shut()
    {
        _play.Enter(Wall);

        Assert.Equal("kitchen_oven_door_closed, kitchen_cooker_knob@0, kitchen_cooker_knob_second@0, kitchen_oven_knob@0", Drawn());
    }

    /// <summary>
    /// Each name must have its own case in the switch of the test below. A name without one would
    /// seed nothing and so be compared with the bare wall.
    /// </summary>
    public static TheoryData<string, string> States() => new()
    {
        { "cooker on", "kitchen_oven_door_closed, kitchen_cooker_knob@270, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
        { "cooker lit", "cooker flame, kitchen_oven_door_closed, kitchen_cooker_knob@270, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
        { "second knob on", "kitchen_oven_door_closed, kitchen_cooker_knob@0, kitchen_cooker_knob_second@90, kitchen_oven_knob@0" },
        { "oven lit", "oven flame, kitchen_oven_door_closed, kitchen_cooker_knob@0, kitchen_cooker_knob_second@0, kitchen_oven_knob@270" },
        { "oven open", "kitchen_oven_door_opened, kitchen_cooker_knob@0, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
        { "pot placed", "pot, kitchen_oven_door_closed, kitchen_cooker_knob@0, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
        { "pot in the toolbox", "kitchen_oven_door_closed, kitchen_cooker_knob@0, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
        { "boiled", "blumumbo, kitchen_oven_door_closed, kitchen_cooker_knob@270, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
        { "blumumbo taken", "kitchen_oven_door_closed, kitchen_cooker_knob@270, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
        { "fresh plant in", "jaanqua_plant_fresh, kitchen_oven_door_opened, kitchen_cooker_knob@0, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
        { "dried plant in", "jaanqua_plant_dried, kitchen_oven_door_closed, kitchen_cooker_knob@0, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
        { "dried plant taken", "kitchen_oven_door_opened, kitchen_cooker_knob@0, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
        { "plant rolled", "kitchen_oven_door_closed, kitchen_cooker_knob@0, kitchen_cooker_knob_second@0, kitchen_oven_knob@0" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_wall_shows_each_state_the_close_ups_can_be_left_in(string state, string expected)
    {
        switch (state)
        {
            case "cooker on": Seed((CookerKnob, p => p.On())); break;
            case "cooker lit": Seed((CookerKnob, p => p.On()), (CookerBurner, p => p.On())); break;
            case "second knob on": Seed((SecondKnob, p => p.On())); break;
            case "oven lit": Seed((OvenKnob, p => p.On()), (OvenBurner, p => p.On())); break;
            case "oven open": Seed((OvenDoor, p => p.Variant(1))); break;
            case "pot placed": Seed((Pot, p => p.Placed())); break;
            case "pot in the toolbox": Seed((Pot, p => { p.Taken(); })); break;
            // A placed pot that is switched off stands for the boiled one: the wall then draws the
            // blumumbo in place of the pot. The next case adds only the collected blumumbo, and
            // that sprite goes too while the knob stays at 270.
            case "boiled": Seed((Pot, p => { p.Placed(); p.Off(); }), (CookerKnob, p => p.On())); break;
            case "blumumbo taken": Seed((Pot, p => { p.Placed(); p.Off(); }), (CookerKnob, p => p.On()), (BlumumboItem, p => p.Taken())); break;
            case "fresh plant in": Seed((Plant, p => p.Placed()), (OvenDoor, p => p.Variant(1))); break;
            // The plant's variant picks its sprite: 0 is fresh, 1 is dried. The door is a separate
            // item, so here the plant shows behind a shut oven.
            case "dried plant in": Seed((Plant, p => { p.Placed(); p.Variant(1); })); break;
            case "dried plant taken": Seed((Plant, p => { p.Taken(); p.Variant(1); }), (OvenDoor, p => p.Variant(1))); break;
            // Variant 2 is placed like the others but also hidden, and the expected line has no
            // plant in it.
            case "plant rolled": Seed((Plant, p => { p.Placed(); p.Variant(2); p.Hidden(); })); break;
        }

        _play.Enter(Wall);

        Assert.Equal(expected, Drawn());
    }

    [Fact]
    public void What_is_done_in_the_close_ups_is_on_the_wall_when_the_player_steps_back()
    {
        _play.Collected(Matches);
        _play.Collected(Pot);
        _play.Enter(Cooker);
        // The steps go as a player would take them: knob on, match to the burner, pot on top. The
        // flame and the pot in the line below come from these taps alone, since only the matches
        // and the pot were handed out beforehand.
        _play.TapDrawn("cooker_knob");
        _play.Select(Matches);
        _play.TapAt(new Vector3(0, -0.15f, 0));
        _play.Select(Pot);
        _play.TapAt(new Vector3(0, 0.45f, 0));
        _play.LeaveCloseUp();

        Assert.Equal("pot, cooker flame, kitchen_oven_door_closed, kitchen_cooker_knob@270, kitchen_cooker_knob_second@0, kitchen_oven_knob@0", Drawn());

        // Goes back in through the wall's own hotspot instead of Enter, so the second visit starts
        // from the wall the player has just seen.
        _play.Host.Tap("hotspot_cooker");
        _play.Game.Settle();
        // The second tap turns the knob back from 270 to 0. The flame must go out with it, while
        // the pot stays where it was put.
        _play.TapDrawn("cooker_knob");
        _play.LeaveCloseUp();

        Assert.Equal("pot, kitchen_oven_door_closed, kitchen_cooker_knob@0, kitchen_cooker_knob_second@0, kitchen_oven_knob@0", Drawn());
        Assert.Empty(_play.Game.Errors);
    }

    [Fact]
    public void The_pot_standing_on_the_cooker_leads_to_the_close_up_like_the_cooktop()
    {
        Seed((Pot, p => p.Placed()));
        _play.Enter(Wall);

        // The tap lands on the pot's own sprite, which must not swallow it. Settle comes before
        // the check so that the change of scene is over when Showing is read.
        _play.TapDrawn("kitchen_cooker_pot");
        _play.Game.Settle();

        Assert.Equal(Cooker, _play.Game.Showing);
    }
}
