/*
 * Plays the cooker and oven knobs, and the burners they control, in the kitchen close-ups. A
 * knob's tap toggles its item and its angle; a burner lights only when the matches are used on it
 * while its knob is on, and turning the knob off puts it out. KitchenPlay supplies the game, and
 * items are seeded before a scene is entered so that the scene starts from that state. The tests
 * compare the stored items with what is drawn and heard.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Puzzles;
using static OddRoom.Tests.Puzzles.KitchenPlay;

namespace OddRoom.Tests.Puzzles;

/// <summary>The knobs of the cooker and the oven and their burners, played in the real close-ups.</summary>
public sealed class CookerKnobTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so knobs turned in one case are off again in the
    /// next.
    /// </summary>
    private readonly KitchenPlay _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// The last column is the angle when on. 270 degrees is the same as -90, so the cooker's first
    /// knob and the oven's turn a quarter one way, and the second knob, at 90, a quarter the other
    /// way.
    /// </summary>
    public static TheoryData<string, string, int, float> Knobs() => new()
    {
        { Cooker, "cooker_knob", CookerKnob, 270 },
        { Cooker, "cooker_knob_second", SecondKnob, 90 },
        { Oven, "oven_knob", OvenKnob, 270 },
    };

    [Theory]
    [MemberData(nameof(Knobs))]
    public void A_knob_turns_on_with_a_tap_and_off_with_the_next_each_time_with_its_tap_sound(string scene, string knob, int itemId, float onZ)
    {
        _play.Enter(scene);
        var obj = _play.Host.Find(knob);
        Assert.Equal(Vector3.Zero, obj.LocalEulerAngles);
        Assert.False(_play.Item(itemId).isActive);

        _play.TapDrawn(knob);
        Assert.True(_play.Item(itemId).isActive);
        Assert.Equal(new Vector3(0, 0, onZ), obj.LocalEulerAngles);
        Assert.Contains("ButtonTap", _play.Playing());

        _play.Host.Step(5);
        _play.TapDrawn(knob);
        Assert.False(_play.Item(itemId).isActive);
        Assert.Equal(Vector3.Zero, obj.LocalEulerAngles);
        Assert.Contains("ButtonTap", _play.Playing());
        Assert.Empty(_play.Game.Errors);
    }

    public static TheoryData<string, string, string, int, int> Burners() => new()
    {
        { Cooker, "cooker_knob", "cooker_burner", CookerKnob, CookerBurner },
        { Oven, "oven_knob", "oven_burner", OvenKnob, OvenBurner },
    };

    [Theory]
    [MemberData(nameof(Burners))]
    public void The_matches_light_a_burner_only_while_its_knob_is_on_and_the_knob_puts_it_out(string scene, string knob, string burner, int knobId, int burnerId)
    {
        _play.Collected(Matches);
        // The oven cases need item 3 at variant 1, set before the scene is entered; the cooker
        // cases do without it.
        if (scene == Oven) _play.Seed(3, d => d.selectedVariant = 1);
        _play.Enter(scene);
        var flame = _play.Host.Get<SpriteRenderer>(burner);
        _play.Select(Matches);

        // Knob off: the matches do nothing, and nothing is heard.
        _play.TapAt(BurnerPoint(burner));
        Assert.False(_play.Item(burnerId).isActive);
        Assert.False(flame.Enabled);
        // Matches at a burner whose knob is off are ignored without a sound, unlike a wrong item,
        // which brings the locked sound.
        Assert.Empty(_play.Playing());

        _play.TapDrawn(knob);
        _play.Host.Step(5);
        _play.TapAt(BurnerPoint(burner));
        Assert.True(_play.Item(burnerId).isActive);
        Assert.Contains("FlameFireUp", _play.Playing());
        Assert.True(flame.Enabled);
        // The matches are not spent: still in hand and in the toolbox.
        Assert.Equal(Matches, _play.Selected?.id);
        Assert.Contains(Matches, _play.Toolbox());

        // Lit already: another strike changes nothing and is not heard again.
        _play.Host.StepSeconds(1.2);
        _play.TapAt(BurnerPoint(burner));
        Assert.DoesNotContain("FlameFireUp", _play.Playing());
        Assert.True(_play.Item(burnerId).isActive);

        _play.TapDrawn(knob);
        // The tap changes both items at once, while the drawn flame is checked one step later.
        Assert.False(_play.Item(knobId).isActive);
        Assert.False(_play.Item(burnerId).isActive);
        _play.Host.Step();
        Assert.False(flame.Enabled);
        Assert.Empty(_play.Game.Errors);
    }

    [Theory]
    [MemberData(nameof(Burners))]
    public void Another_item_used_on_a_burner_is_refused_and_stays_in_hand(string scene, string knob, string burner, int knobId, int burnerId)
    {
        // The knob is on, so the matches would work here and the refusal can only be due to the
        // item in hand.
        _play.Seed(knobId, k => k.isActive = true);
        if (scene == Oven) _play.Seed(3, d => d.selectedVariant = 1);
        _play.Enter(scene);
        _play.Select(Brush);

        _play.TapAt(BurnerPoint(burner));

        Assert.False(_play.Item(burnerId).isActive);
        Assert.Equal(["LockedSound"], _play.Playing());
        Assert.Equal(Brush, _play.Selected?.id);
        Assert.True(_play.Host.Find(knob).ActiveSelf);
    }

    [Fact]
    public void The_second_knob_turns_and_is_stored_but_never_touches_a_burner()
    {
        // Both burners are seeded lit together with their own knobs, because a lit burner under a
        // knob that is off is put out when its scene opens. With that ruled out, only the second
        // knob could change them.
        _play.Seed(CookerKnob, k => k.isActive = true);
        _play.Seed(CookerBurner, b => b.isActive = true);
        _play.Seed(OvenKnob, k => k.isActive = true);
        _play.Seed(OvenBurner, b => b.isActive = true);
        _play.Enter(Cooker);

        _play.TapDrawn("cooker_knob_second");
        Assert.True(_play.Item(SecondKnob).isActive);
        _play.TapDrawn("cooker_knob_second");
        Assert.False(_play.Item(SecondKnob).isActive);

        Assert.True(_play.Item(CookerBurner).isActive);
        Assert.True(_play.Item(OvenBurner).isActive);
    }

    /// <summary>
    /// The matches are selected once, at the cooker. The strike at the oven works only if they are
    /// neither spent nor dropped from the hand when the close-up changes.
    /// </summary>
    [Fact]
    public void One_box_of_matches_lights_the_cooker_then_the_oven_straight_away()
    {
        _play.Collected(Matches);
        _play.Seed(CookerKnob, k => k.isActive = true);
        _play.Seed(OvenKnob, k => k.isActive = true);
        _play.Seed(3, d => d.selectedVariant = 1);
        _play.Enter(Cooker);
        _play.Select(Matches);

        _play.TapAt(BurnerPoint("cooker_burner"));
        _play.LeaveCloseUp();
        _play.Enter(Oven);
        _play.TapAt(BurnerPoint("oven_burner"));

        Assert.True(_play.Item(CookerBurner).isActive);
        Assert.True(_play.Item(OvenBurner).isActive);
        Assert.Equal(Matches, _play.Selected?.id);
    }

    [Fact]
    public void Knobs_and_burners_stand_after_a_restart_as_they_were_left()
    {
        _play.Collected(Matches);
        _play.Enter(Cooker);
        _play.TapDrawn("cooker_knob");
        _play.TapDrawn("cooker_knob_second");
        _play.Select(Matches);
        _play.TapAt(BurnerPoint("cooker_burner"));
        // Gives the last strike two steps to be stored before the game is restarted.
        _play.Host.Step(2);

        _play.Restart();
        _play.Enter(Cooker);

        Assert.True(_play.Item(CookerKnob).isActive);
        Assert.True(_play.Item(CookerBurner).isActive);
        Assert.Equal(new Vector3(0, 0, 270), _play.Host.Find("cooker_knob").LocalEulerAngles);
        Assert.Equal(new Vector3(0, 0, 90), _play.Host.Find("cooker_knob_second").LocalEulerAngles);
        Assert.True(_play.Host.Get<SpriteRenderer>("cooker_burner").Enabled);
    }

    [Fact]
    public void A_burner_that_a_restart_finds_lit_with_its_knob_off_is_put_out_and_saved_once()
    {
        // A lit burner under a knob that is off cannot stay lit: the knob puts it out on sight.
        _play.Seed(CookerBurner, b => b.isActive = true);
        // Counting starts after the seeding, so only writes made from entering the cooker on are
        // included.
        var writes = _play.CountWrites();

        _play.Enter(Cooker);
        // Thirty steps would show a burner that saved itself again on each frame: the count would
        // then be well above one.
        _play.Host.Step(30);

        Assert.False(_play.Item(CookerBurner).isActive);
        Assert.False(_play.Host.Get<SpriteRenderer>("cooker_burner").Enabled);
        Assert.Equal(1, writes.Count);
    }

    /// <summary>
    /// The two burner controllers must point at different items, or lighting the cooker would light
    /// the oven as well.
    /// </summary>
    [Fact]
    public void The_burners_are_always_their_own_items_whatever_the_scene_gives()
    {
        _play.Enter(Cooker);
        Assert.Equal(CookerBurner, _play.Host.Get<CookerFlameController>("cooker_burner").gameItemId);
        _play.Enter(Oven);
        Assert.Equal(OvenBurner, _play.Host.Get<OvenFlameController>("oven_burner").gameItemId);
    }

    /// <summary>
    /// Where a player strikes a match at a burner: the front of the cooker's gas ring, below where
    /// the pot stands; the middle of the oven's gas strip.
    /// </summary>
    private Vector3 BurnerPoint(string burner) =>
        burner == "cooker_burner" ? new Vector3(0, -0.15f, 0) : _play.Host.Find(burner).Position;
}
