/*
 * Plays the oven close-up through KitchenPlay and checks when the plant dries, which is at the
 * moment the door is shut on it while the burner is lit. The plant's state lies in its item:
 * hasBeenUsed says it has left the toolbox, and selectedVariant turns from 0 to 1 when it dries.
 * The helpers depend on order, since the door must be open before TapRack or PutThePlantIn can
 * reach the rack. Tests either play the steps or seed the flags before entering, then compare the
 * items, the sprite on the rack, the sounds and the glow effect.
 */
using System.Numerics;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using static OddRoom.Tests.Puzzles.KitchenPlay;

namespace OddRoom.Tests.Puzzles;

/// <summary>Drying the Jaanqua plant in the oven, played in the real close-up.</summary>
public sealed class DryingTests : IDisposable
{
    /// <summary>
    /// Item id of the door. Its selectedVariant holds the door's position, 1 for open, so seeding
    /// that value gives an oven that is open on arrival.
    /// </summary>
    private const int OvenDoor = 3;

    private readonly KitchenPlay _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Looked up at each use, so it stays valid after the scene is entered again or the game
    /// restarted.
    /// </summary>
    private SpriteRenderer Spot => _play.Host.Get<SpriteRenderer>("oven_plant_spot");

    private bool DoorOpen => _play.Item(OvenDoor).selectedVariant == 1;

    /// <summary>The door is tapped where it is drawn: the whole door shut, the folded door open.</summary>
    private void TapDoor()
    {
        if (DoorOpen) _play.TapAt(_play.Host.Get<BoxCollider2D>("oven_door").WorldCenter);
        else _play.TapDrawn("oven_door");
    }

    /// <summary>A tap on the rack where the plant stands (the middle of the plant's picture when it is there).</summary>
    private void TapRack() => _play.TapAt(_play.Host.Find("oven_plant_spot").Position);

    /// <summary>
    /// Needs an open door. With the door shut the tap would land on the door and open it, leaving
    /// the plant in hand.
    /// </summary>
    private void PutThePlantIn()
    {
        _play.Select(Plant);
        TapRack();
    }

    /// <summary>
    /// The columns are knob turned, burner lit and plant dried. The middle row shows that the knob
    /// without a flame dries nothing.
    /// </summary>
    public static TheoryData<bool, bool, bool> Ovens() => new()
    {
        { false, false, false },
        { true, false, false },
        { true, true, true },
    };

    [Theory]
    [MemberData(nameof(Ovens))]
    public void Shutting_the_door_dries_the_plant_only_in_the_lit_oven_with_a_glow_and_a_sizzle(bool knobOn, bool lit, bool dries)
    {
        _play.Collected(Plant);
        _play.Collected(Matches);
        _play.Enter(Oven);
        TapDoor();
        Assert.True(DoorOpen);
        Assert.Null(Spot.Sprite);

        PutThePlantIn();
        Assert.True(_play.Item(Plant).hasBeenUsed);
        Assert.Null(_play.Selected);
        Assert.Equal("jaanqua_plant_fresh", Spot.Sprite?.Name);
        if (knobOn) _play.TapDrawn("oven_knob");
        if (lit)
        {
            _play.Select(Matches);
            _play.TapAt(_play.Host.Find("oven_burner").Position);
        }
        // Lets the sounds of the earlier steps die away, because the list compared below must hold
        // only what shutting the door starts.
        _play.Host.StepSeconds(1.2);

        TapDoor();

        Assert.False(DoorOpen);
        Assert.Equal(dries ? 1 : 0, _play.Item(Plant).selectedVariant);
        Assert.Equal(dries ? "jaanqua_plant_dried" : "jaanqua_plant_fresh", Spot.Sprite?.Name);
        // The playing sounds are sorted before the comparison, so the expected names have to be
        // written in alphabetical order.
        Assert.Equal(dries ? ["OvenDoors", "PlantDriedSound"] : ["OvenDoors"], _play.Playing().Order());
        Assert.Equal(dries, _play.Game.Runtime.FindByPath("oven_dried_effect") is not null);
        if (dries)
        {
            // The light flares in the shut door's window and then clears away by itself.
            _play.Host.StepSeconds(0.3);
            var glow = _play.Host.Get<SpriteRenderer>("oven_dried_effect/glow");
            // The glow must be drawn in front of the shut door, or the door's own picture would
            // hide it.
            Assert.True(glow.SortingOrder > _play.Host.Get<SpriteRenderer>("oven_door").SortingOrder);
            Assert.True(glow.Color.a > 0.6f);
            var window = _play.Host.Get<SpriteRenderer>("oven_door").Bounds;
            // The glow may be off the door's centre by at most 0.1 sideways, and must be smaller
            // than the door both ways, so no light spills past its edges.
            Assert.InRange(glow.Bounds.Center.X, window.Center.X - 0.1f, window.Center.X + 0.1f);
            Assert.True(glow.Bounds.Size.X < window.Size.X && glow.Bounds.Size.Y < window.Size.Y, "the light keeps to the window");
            _play.Host.StepSeconds(2);
            Assert.Null(_play.Game.Runtime.FindByPath("oven_dried_effect"));
        }
        Assert.Empty(_play.Game.Errors);
    }

    [Fact]
    public void The_dried_plant_comes_back_out_with_a_tap_and_cannot_go_back_in()
    {
        _play.Collected(Plant);
        // Used with variant 1 stands for a plant already dried inside the oven, which saves
        // playing the drying first.
        _play.Seed(Plant, p => { p.hasBeenUsed = true; p.selectedVariant = 1; });
        _play.Seed(OvenDoor, d => d.selectedVariant = 1);
        _play.Enter(Oven);
        Assert.Equal("jaanqua_plant_dried", Spot.Sprite?.Name);

        TapRack();
        Assert.False(_play.Item(Plant).hasBeenUsed);
        Assert.Contains(Plant, _play.Toolbox());
        Assert.Equal(["VanishSound"], _play.Playing());
        // The tap changes the item at once, but the picture on the rack is checked only after
        // another frame has run.
        _play.Host.Step();
        Assert.Null(Spot.Sprite);

        _play.Host.StepSeconds(1);
        _play.Select(Plant);
        TapRack();
        Assert.False(_play.Item(Plant).hasBeenUsed);
        Assert.Equal(Plant, _play.Selected?.id);
        Assert.Equal(["LockedSound"], _play.Playing());
        Assert.Null(Spot.Sprite);
    }

    /// <summary>
    /// Shutting the door is what triggers drying, not the flame alone. The first two taps open and
    /// shut the empty oven; the third opens it for the plant and the fourth dries it.
    /// </summary>
    [Fact]
    public void A_door_shut_on_the_lit_but_empty_oven_dries_nothing_and_the_plant_put_in_later_dries_at_the_next_shut()
    {
        _play.Collected(Plant);
        _play.Seed(OvenKnob, k => k.isActive = true);
        _play.Seed(OvenBurner, b => b.isActive = true);
        _play.Enter(Oven);
        TapDoor();
        TapDoor();
        Assert.Equal(0, _play.Item(Plant).selectedVariant);
        Assert.Null(_play.Game.Runtime.FindByPath("oven_dried_effect"));

        TapDoor();
        PutThePlantIn();
        TapDoor();

        Assert.Equal(1, _play.Item(Plant).selectedVariant);
        Assert.True(_play.Item(Plant).hasBeenUsed);
    }

    [Fact]
    public void Another_item_on_the_rack_is_refused_and_the_shut_door_covers_the_rack()
    {
        _play.Collected(Brush);
        _play.Collected(Plant);
        _play.Enter(Oven);

        // Shut, the door takes every tap on the inside: the plant cannot be put in through it.
        _play.Select(Plant);
        // Taps the same point as TapRack, but with the door shut: the door opens and the plant
        // stays out. The brush is then tried on the open rack.
        _play.TapAt(_play.Host.Find("oven_plant_spot").Position);
        Assert.True(DoorOpen);
        Assert.False(_play.Item(Plant).hasBeenUsed);

        _play.Host.StepSeconds(1.2);
        _play.Select(Brush);
        TapRack();
        Assert.Equal(["LockedSound"], _play.Playing());
        Assert.Equal(Brush, _play.Selected?.id);
        Assert.Null(Spot.Sprite);
    }

    /// <summary>
    /// The dried look and the flame come back from the save, but the glow does not: it belongs to
    /// the moment of shutting and must not replay on entering.
    /// </summary>
    [Fact]
    public void The_plant_in_the_oven_and_its_dried_look_stay_after_a_restart_and_through_the_shut_door()
    {
        _play.Collected(Plant);
        _play.Seed(OvenKnob, k => k.isActive = true);
        _play.Seed(OvenBurner, b => b.isActive = true);
        _play.Enter(Oven);
        TapDoor();
        PutThePlantIn();
        TapDoor();
        _play.Host.Step(2);

        _play.Restart();
        _play.Enter(Oven);

        Assert.False(DoorOpen);
        Assert.Equal("jaanqua_plant_dried", Spot.Sprite?.Name);
        Assert.True(_play.Host.Get<SpriteRenderer>("oven_burner").Enabled);
        Assert.Null(_play.Game.Runtime.FindByPath("oven_dried_effect"));
    }

    [Fact]
    public void A_plant_used_up_elsewhere_is_not_shown_in_the_oven()
    {
        // Rolled into the smoke roll, the plant is used and hidden: the oven stays empty.
        _play.Seed(Plant, p => { p.hasBeenCollected = true; p.hasBeenUsed = true; p.isVisible = false; p.selectedVariant = 2; });
        _play.Seed(OvenDoor, d => d.selectedVariant = 1);
        _play.Enter(Oven);

        Assert.Null(Spot.Sprite);
    }
}
