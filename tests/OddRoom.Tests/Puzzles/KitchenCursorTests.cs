/*
 * Enters the cooker and then the oven in states where their parts can be tapped, and asks which
 * cursor shows at points in the world. The cooker is visited twice, since the pot with its
 * ingredient and the Blumumbo belong to different states of the same pot.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Puzzles;
using OddRoom.Tests.Support;
using static OddRoom.Tests.Puzzles.KitchenPlay;

namespace OddRoom.Tests.Puzzles;

/// <summary>The pointing hand shows over everything of the cooker and the oven that answers a tap.</summary>
public sealed class KitchenCursorTests : IDisposable
{
    private readonly KitchenPlay _play = new();

    public void Dispose() => _play.Dispose();

    private CursorShape CursorAt(Vector3 world) => _play.Game.CursorOver(world);

    [Fact]
    public void The_hand_shows_over_the_knobs_burners_pot_ingredients_Blumumbo_and_the_rack_and_not_beside_them()
    {
        _play.Collected(Mushroom);
        _play.Seed(Pot, p => { p.isVisible = true; p.hasBeenCollected = true; p.hasBeenUsed = true; });
        _play.Enter(Cooker);
        _play.Select(Mushroom);
        // This tap puts the selected mushroom into the pot. Single then makes sure that exactly
        // one ingredient appeared, whose sprite gives a point to test.
        _play.TapAt(new Vector3(0, 1.12f, 0));
        var ingredient = Assert.Single(_play.Game.Runtime.FindAll<PotItemController>());

        Vector3[] tappable =
        [
            _play.Host.Find("cooker_knob").Position, _play.Host.Find("cooker_knob_second").Position,
            new(0, -0.15f, 0), new(0, 1.12f, 0), ingredient.Object.GetComponent<SpriteRenderer>()!.Bounds.Center,
        ];
        Assert.All(tappable, p => Assert.Equal(CursorShape.Pointer, CursorAt(p)));
        // A point beside the things that can be tapped, so a hand shown everywhere would fail.
        Assert.Equal(CursorShape.Default, CursorAt(new Vector3(5.5f, 2.5f, 0)));

        // Marks the pot as boiled. The close-up is left and entered again so that the scene is
        // built from the changed item and shows the Blumumbo.
        _play.Seed(Pot, p => p.isActive = false);
        _play.LeaveCloseUp();
        _play.Enter(Cooker);
        Assert.Equal(CursorShape.Pointer, CursorAt(new Vector3(0, 1.5f, 0)));

        // Set before the oven is entered, so that the burner and the rack can be reached.
        _play.Seed(3, d => d.selectedVariant = 1);
        _play.Enter(Oven);
        Vector3[] oven = [_play.Host.Find("oven_knob").Position, _play.Host.Find("oven_burner").Position, _play.Host.Find("oven_plant_spot").Position];
        Assert.All(oven, p => Assert.Equal(CursorShape.Pointer, CursorAt(p)));
        Assert.Equal(CursorShape.Default, CursorAt(new Vector3(5.5f, 2.5f, 0)));
    }
}
