/*
 * Plays the aquarium puzzle through a running game: the octopus goes into the tank, is fed, grows,
 * and sheds a drop that fills the vial. The helpers collect an item, select it and tap a sprite,
 * and the tests then read the scene, the animator, the particles, the sounds and the saved items.
 * PutIn and Feed need the close-up to be showing, and Feed also needs the small octopus in the
 * tank. Several tests leave or restart halfway, to check that the scene is rebuilt from the item
 * states and not from a running animation.
 */
using System.Numerics;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Particles;
using OddRoom.SceneObjects.Aquarium;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The aquarium, the octopus and its drop: put in, fed the Blumumbo, grown, weeping into the blue vial.</summary>
public sealed class AquariumTests : IDisposable
{
    private const string CloseUp = "Room1Wall2Cut1";
    private const string Wall = "Room1Wall2";
    private const int Octopus = 34, Blumumbo = 18, Vial = 16, Brush = 17;
    /// <summary>
    /// World position of the tank's foot. The octopus and the magic effect appear exactly here, and
    /// the bubble burst 3.0 higher, at y -0.72.
    /// </summary>
    private static readonly Vector3 TankFoot = new(0, -3.72f, 0);

    private readonly RoomPlay _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Objects already waiting to be destroyed are passed over. Null means there is no octopus, and
    /// SingleOrDefault throws if two live ones are found, so a doubled octopus fails any test that
    /// asks.
    /// </summary>
    private OctopusController? TheOctopus() =>
        _play.Game.Runtime.FindAll<OctopusController>().SingleOrDefault(o => !o.Object.IsDestroyPending);

    private Animator OctopusAnimator => TheOctopus()!.GetComponent<Animator>()!;

    /// <summary>
    /// Looked up anew on each use, so after a return or a restart it gives the particle system of
    /// the scene now loaded. The path exists only while the octopus is in the tank.
    /// </summary>
    private ParticleSystem Drops => _play.Host.Get<ParticleSystem>("aquarium/octopus/octopus_drops");

    /// <summary>The glass of the tank, off to the left of where the octopus sits.</summary>
    private void TapTank() => _play.TapSprite("aquarium", 0.25f, 0.55f);

    /// <summary>The small octopus's round head.</summary>
    private void TapOctopus() => _play.TapSprite("aquarium/octopus/body", 0.5f, 0.18f);

    private void TapDrop() => _play.TapSprite("aquarium/octopus/octopus_drop", 0.5f, 0.4f);

    private void PutIn()
    {
        _play.Collected(Octopus);
        _play.Select(Octopus);
        TapTank();
    }

    /// <summary>
    /// The tap is aimed at the small octopus's head, so this has to come before the growing.
    /// </summary>
    private void Feed()
    {
        _play.Collected(Blumumbo);
        _play.Select(Blumumbo);
        TapOctopus();
    }

    [Fact]
    public void Put_in_the_tank_the_octopus_takes_the_empty_tanks_place_in_a_burst_of_bubbles()
    {
        _play.Enter(CloseUp);
        Assert.True(_play.Game.Shows("aquarium/aquarium_empty"));
        Assert.Null(TheOctopus());

        PutIn();
        Assert.True(_play.Item(Octopus).hasBeenUsed);
        Assert.Null(_play.Selected);
        Assert.Equal(["MazeVanishSound"], _play.Playing());
        // The bubbles come half the tank's height above its foot, and go with the tank.
        var burst = _play.Host.Find("aquarium/aquarium_bubble_burst");
        Assert.Equal(TankFoot + new Vector3(0, 3.0f, 0), burst.Position);
        // The empty tank's dressing is gone and the octopus sits on the pebbles, drawn.
        Assert.Null(_play.Game.Runtime.FindByPath("aquarium/aquarium_empty"));
        var octopus = TheOctopus()!;
        Assert.Equal("aquarium", octopus.Object.Parent?.Name);
        Assert.Equal(TankFoot, octopus.Object.Position);
        Assert.Equal(Vector3.One, octopus.Object.LocalScale);
        // Standing on the pebbles, bobbing a little.
        var body = _play.Host.Find("aquarium/octopus/body").Position;
        // The height is tested as a range 0.06 wide because the bobbing moves the body from frame
        // to frame.
        Assert.Equal(-0.3f, body.X, 4);
        Assert.InRange(body.Y, -2.55f, -2.49f);
        // Looks at the sprites really drawn in the last frame, which an object that exists but is
        // not rendered would not satisfy.
        Assert.Contains(_play.Host.Renderer.LastFrame!.Sprites, s => s.Sprite.Name == "octopus_hungry");
        Assert.DoesNotContain(_play.Host.Renderer.LastFrame!.Sprites, s => s.Sprite.Name == "aquarium_empty");
        Assert.Equal("OctopusSmall", OctopusAnimator.CurrentState.Name);
        Assert.False(_play.Game.Shows("aquarium/octopus/octopus_drop"));

        _play.Host.StepSeconds(2.5);
        Assert.Null(_play.Game.Runtime.FindByPath("aquarium/aquarium_bubble_burst"));
        Assert.Empty(_play.Game.Errors);
    }

    [Fact]
    public void Fed_the_blumumbo_it_grows_big_in_a_burst_of_magic_and_weeps_a_drop_that_fills_the_vial()
    {
        // Marks the octopus as already put in before the scene is entered, so the scene builds
        // itself with the octopus and the test can start at the feeding.
        _play.Seed(Octopus, o => (o.isVisible, o.hasBeenCollected, o.hasBeenUsed) = (true, true, true));
        _play.Collected(Vial);
        _play.Enter(CloseUp);

        Feed();
        Assert.True(_play.Item(Blumumbo).hasBeenUsed);
        Assert.Null(_play.Selected);
        Assert.Equal(["OctopusGrowSound"], _play.Playing());
        Assert.Equal("OctopusGrow", OctopusAnimator.CurrentState.Name);
        Assert.True(Drops.IsEmitting);
        var magic = _play.Host.Find("octopus_magic_effect");
        // The effect stands at the top of the scene, not under the aquarium, so its path has no
        // "aquarium/" in front.
        Assert.Null(magic.Parent);
        Assert.Equal(TankFoot, magic.Position);
        // The drop cannot be caught while it grows.
        Assert.False(_play.Game.Shows("aquarium/octopus/octopus_drop"));

        // The growing is over within 1.7 seconds; only then is the drop shown and open to a tap.
        _play.Host.StepSeconds(1.7);
        Assert.Equal("OctopusBig", OctopusAnimator.CurrentState.Name);
        Assert.True(_play.Game.Shows("aquarium/octopus/octopus_drop"));
        Assert.True(Drops.ParticleCount > 0);
        _play.Host.StepSeconds(1);
        Assert.Null(_play.Game.Runtime.FindByPath("octopus_magic_effect"));

        _play.Select(Vial);
        TapDrop();
        Assert.Equal(1, _play.Item(Vial).selectedVariant);
        Assert.Equal("vial_blue_filled", _play.Item(Vial).GetActualSprite()?.Name);
        // Filled, not spent: it stays in hand.
        Assert.Equal(Vial, _play.Selected?.id);
        Assert.False(_play.Item(Vial).hasBeenUsed);
        // Filling the vial stops new drops at once, but those already falling live out their time,
        // so the count is checked for zero only two seconds later.
        Assert.False(Drops.IsEmitting);
        Assert.False(_play.Host.Get<Engine.Rendering.SpriteRenderer>("aquarium/octopus/octopus_drop").Enabled);
        _play.Host.StepSeconds(2);
        Assert.Equal(0, Drops.ParticleCount);
        Assert.Contains("\"id\":16", _play.SaveFile(Constants.GAME_ITEMS_DATA_PREFS));
        Assert.Empty(_play.Game.Errors);
    }

    /// <summary>
    /// "leave" goes out of the close-up and back in the same game, "quit" restarts after an orderly
    /// quit, and "kill" restarts without one.
    /// </summary>
    public static TheoryData<string, bool> Visits => new()
    {
        // How the game was left, and whether the vial already held a drop.
        { "leave", false },
        { "leave", true },
        { "quit", true },
        { "kill", false },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void Left_in_the_middle_of_its_growing_the_octopus_is_big_on_return_without_the_magic_and_its_sound(string how, bool filled)
    {
        _play.Seed(Octopus, o => (o.isVisible, o.hasBeenCollected, o.hasBeenUsed) = (true, true, true));
        // Variant 1 is the filled vial, the same value the vial gets from catching the drop.
        if (filled) _play.Collected(Vial, 1);
        _play.Enter(CloseUp);
        Feed();
        // Half a second is well inside the growing, so the scene is left while the animation and
        // the magic are still running.
        _play.Host.StepSeconds(0.5);

        if (how == "leave")
        {
            _play.LeaveCloseUp();
            // Clears the sounds heard so far, so that a growing sound found later could only come
            // from the return.
            _play.Quiet();
            _play.EnterNow(CloseUp);
        }
        else
        {
            _play.Restart(quit: how == "quit");
            OddRoom.Flow.GameFlowManager.instance!.StartGame();
            _play.Game.Settle();
        }
        Assert.Equal(CloseUp, _play.Game.Showing);
        Assert.Equal("OctopusBig", OctopusAnimator.CurrentState.Name);
        Assert.DoesNotContain("OctopusGrowSound", _play.Playing());
        Assert.Null(_play.Game.Runtime.FindByPath("octopus_magic_effect"));
        Assert.Null(_play.Game.Runtime.FindByPath("aquarium/aquarium_empty"));
        Assert.Single(_play.Game.Runtime.FindAll<OctopusController>());
        // Weeping, unless its drop is already in the vial: then nothing falls at all.
        _play.Host.StepSeconds(1);
        // With filled true, these three lines expect no emission, no particles and a hidden drop;
        // with false, the opposite of each.
        Assert.Equal(!filled, Drops.IsEmitting);
        Assert.Equal(!filled, Drops.ParticleCount > 0);
        Assert.Equal(!filled, _play.Host.Get<Engine.Rendering.SpriteRenderer>("aquarium/octopus/octopus_drop").Enabled);
        Assert.Empty(_play.Game.Errors);
    }

    /// <summary>
    /// Only three frames pass after the octopus goes in, so its place in the tank must be recorded
    /// right away and not when the bubbles end.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Put_in_and_left_at_once_or_killed_the_octopus_is_in_the_tank_on_return(bool kill)
    {
        _play.Enter(CloseUp);
        PutIn();
        _play.Host.Step(3);
        if (kill)
        {
            _play.Restart(quit: false);
            OddRoom.Flow.GameFlowManager.instance!.StartGame();
            _play.Game.Settle();
        }
        else
        {
            _play.LeaveCloseUp();
            OddRoom.Flow.GameFlowManager.instance!.GoToDetailScene(CloseUp);
            // Stops at the first frame that shows the close-up, because settling first would hide
            // a wrong opening picture. The limit of ten keeps a failed change of scene from
            // looping for ever.
            for (var i = 0; i < 10 && _play.Game.Showing != CloseUp; i++) _play.Host.Step();
            // The very first picture has the octopus and not the empty tank's dressing.
            var first = _play.Host.Renderer.LastFrame!.Sprites.Select(d => d.Sprite.Name).ToList();
            Assert.Contains("octopus_hungry", first);
            Assert.DoesNotContain("aquarium_empty", first);
            _play.Game.Settle();
        }
        Assert.Equal("OctopusSmall", OctopusAnimator.CurrentState.Name);
        Assert.Null(_play.Game.Runtime.FindByPath("aquarium/aquarium_empty"));
        Assert.Null(_play.Game.Runtime.FindByPath("aquarium/aquarium_bubble_burst"));
        Assert.False(Drops.IsPlaying);
    }

    /// <summary>
    /// A refusal plays LockedSound and changes nothing, and the wrong item stays selected; a tap
    /// with nothing selected makes no sound. Quiet is called between steps so that each sound check
    /// hears only its own tap.
    /// </summary>
    [Fact]
    public void Wrong_things_are_refused_by_the_tank_the_octopus_and_the_drop_and_bare_taps_do_nothing()
    {
        _play.Collected(Brush);
        _play.Enter(CloseUp);
        TapTank();
        Assert.Empty(_play.Playing());
        _play.Select(Brush);
        TapTank();
        Assert.Equal(["LockedSound"], _play.Playing());
        Assert.Equal(Brush, _play.Selected?.id);
        _play.Quiet();

        _play.Deselect();
        PutIn();
        _play.Quiet();
        // The octopus takes only its Blumumbo; the vial is for the drop, later.
        _play.Collected(Vial);
        foreach (var item in new[] { Brush, Vial })
        {
            _play.Select(item);
            TapOctopus();
            Assert.Equal(["LockedSound"], _play.Playing());
            Assert.Equal("OctopusSmall", OctopusAnimator.CurrentState.Name);
            _play.Quiet();
        }
        _play.Deselect();
        TapOctopus();
        Assert.Empty(_play.Playing());

        Feed();
        // Waits out the growing, since the drop cannot be tapped before the octopus is big.
        _play.Host.StepSeconds(1.8);
        _play.Quiet();
        _play.Select(Brush);
        TapDrop();
        Assert.Equal(["LockedSound"], _play.Playing());
        Assert.True(Drops.IsEmitting);
        Assert.Equal(0, _play.Item(Vial).selectedVariant);
        Assert.False(_play.Item(Brush).hasBeenUsed);
    }

    [Fact]
    public void The_wall_shows_the_empty_pot_then_the_octopus_small_then_big_and_the_vial_until_it_is_taken()
    {
        // Filters a fixed list, so the result keeps this order whatever order the scene has, and
        // the expected arrays must follow it.
        string[] Shown() => new[] { "wall_aquarium_pot", "wall_octopus_small", "wall_octopus_big", "wall_vial_blue" }
            .Where(n => _play.Game.Shows("aquarium_stand/" + n)).ToArray();

        _play.Enter(Wall);
        Assert.Equal(["wall_aquarium_pot", "wall_vial_blue"], Shown());

        _play.Enter(CloseUp);
        _play.TapSprite("vial_blue_pickup");
        _play.Host.StepSeconds(0.4);
        PutIn();
        _play.LeaveCloseUp();
        Assert.Equal(["wall_octopus_small"], Shown());

        _play.Enter(CloseUp);
        Feed();
        // Leaves straight after the feeding, with no wait for the growing, yet the wall must
        // already show the big octopus.
        _play.LeaveCloseUp();
        Assert.Equal(["wall_octopus_big"], Shown());
        Assert.Empty(_play.Game.Errors);
    }
}
