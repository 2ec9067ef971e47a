using System.Numerics;
using OddRoom.Engine.Input;
using OddRoom.Puzzles;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Puzzles;

/// <summary>The worm row on the window sill, played by taps through the real scene.</summary>
public sealed class WormPuzzleTests : IDisposable
{
    private const string Tray = "Room1Wall2Cut3";
    private const int Portrait = 67;

    private static readonly string[] Home =
        ["worm_button_purple1", "worm_button_purple2", "worm_button_purple3", "", "worm_button_pink1", "worm_button_pink2", "worm_button_pink3"];

    private static readonly string[] Solved =
        ["worm_button_pink1", "worm_button_pink2", "worm_button_pink3", "", "worm_button_purple1", "worm_button_purple2", "worm_button_purple3"];

    // The fifteen moves of the swap, worm by worm.
    private static readonly string[] Solution =
    [
        "purple3", "pink1", "pink2", "purple3", "purple2", "purple1", "pink1", "pink2", "pink3",
        "purple3", "purple2", "purple1", "pink2", "pink3", "purple1",
    ];

    private readonly string _folder = Play.NewDataFolder();
    private RealGame _game;

    public WormPuzzleTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    private static string WormPath(string worm) => "worm_row/worm_button_" + worm;

    /// <summary>A tap on the worm's drawn body, a little above the hole.</summary>
    private void TapWorm(string worm) => _game.TapSprite(WormPath(worm), 0.5f, 0.45f);

    /// <summary>Which worm each hole holds now, as the row sees it ("" for free).</summary>
    private string[] Row() =>
        _game.Host.Get<WormPuzzleController>("worm_row").positions.Select(p => p.isEmpty ? "" : p.wormButton!.Object.Name).ToArray();

    /// <summary>Where the worms stand once they have arrived: the hole each one is over.</summary>
    private string[] Standing()
    {
        var slots = _game.Host.Get<WormPuzzleController>("worm_row").positions;
        return slots.Select(slot => _game.Runtime.FindAll<WormButtonController>()
            .Where(w => Vector2.Distance(new Vector2(w.Object.Position.X, w.Object.Position.Y), new Vector2(slot.Object.Position.X, slot.Object.Position.Y)) < 0.01f)
            .Select(w => w.Object.Name).SingleOrDefault() ?? "").ToArray();
    }

    private void Enter()
    {
        _game.Enter(Tray);
        _game.Host.StepSeconds(0.6);
    }

    [Fact]
    public void The_fifteen_moves_colour_the_portrait_once_with_a_magic_sound_and_the_walls_portrait_shows_it_after_a_restart()
    {
        Enter();
        Assert.Equal(Home, Row());
        var watch = new SaveWatch(_folder);
        foreach (var worm in Solution[..^1])
        {
            TapWorm(worm);
            Assert.True(_game.IsSounding(Constants.SOUND_BUTTON_TAP), worm);
            // As a player watches each worm arrive: a worm crawling over another is drawn in front and would take the tap.
            _game.Host.StepSeconds(1.1);
        }
        Assert.Equal(0, _game.Item(Portrait).selectedVariant);
        TapWorm(Solution[^1]);
        // The holes change at once; the portrait turns before the last worm has arrived.
        Assert.Equal(Solved, Row());
        Assert.Equal(1, _game.Item(Portrait).selectedVariant);
        Assert.True(_game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
        _game.Host.StepSeconds(1.2);
        Assert.Equal(Solved, Standing());
        Assert.All(_game.Runtime.FindAll<WormButtonController>(), w => Assert.Equal(-1, w.Object.Position.Z));

        // Many frames in order: one write-back of the portrait, no more.
        _game.Host.Step(120);
        Assert.Equal(1, watch.Notifications);
        Assert.Contains("\"id\":67,\"isVisible\":true,\"isActive\":true,\"isCollectable\":false,\"hasBeenCollected\":false,\"hasBeenUsed\":false,\"hasAlreadyBeenRevealed\":false,\"selectedVariant\":1,",
            _game.SaveFile(Constants.GAME_ITEMS_DATA_PREFS), StringComparison.Ordinal);

        _game.Enter("Room1Wall4");
        Assert.Equal("alien_portrait_coloured", _game.SpriteOf("portrait_view"));
        _game.Runtime.Platform.NotifyQuitting();
        _game.Dispose();
        _game = new RealGame(dataFolder: _folder);
        _game.Enter("Room1Wall4");
        Assert.Equal("alien_portrait_coloured", _game.SpriteOf("portrait_view"));
        _game.Enter("Room1Wall4Cut2");
        Assert.Equal("alien_portrait_coloured", _game.SpriteOf("alien_wall_picture"));

        // A new visit starts from home; sending the worms home again leaves the portrait coloured.
        Enter();
        Assert.Equal(Home, Row());
        Assert.Equal(Home, Standing());
        TapWorm("purple3");
        _game.TapSprite("worm_reset_button/snail", 0.6f, 0.5f);
        _game.Host.StepSeconds(1.2);
        Assert.Equal(Home, Standing());
        Assert.Equal(1, _game.Item(Portrait).selectedVariant);
        Assert.False(_game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
        Assert.Empty(_game.Errors);
    }

    public static TheoryData<string[], string, string[]> Moves => new()
    {
        // At home purple1 has two worms ahead: it stays, the tap still clicks.
        { [], "purple1", Home },
        // Next to the hole: one hole on. One worm and then the hole: a jump of two.
        { [], "purple3", ["worm_button_purple1", "worm_button_purple2", "", "worm_button_purple3", "worm_button_pink1", "worm_button_pink2", "worm_button_pink3"] },
        { [], "pink2", ["worm_button_purple1", "worm_button_purple2", "worm_button_purple3", "worm_button_pink2", "worm_button_pink1", "", "worm_button_pink3"] },
        // With the hole behind it, purple3 cannot crawl back into it, nor forward over two worms.
        { ["purple3"], "purple3", ["worm_button_purple1", "worm_button_purple2", "", "worm_button_purple3", "worm_button_pink1", "worm_button_pink2", "worm_button_pink3"] },
        // A pink worm crawls left only: over purple3 into the free hole 2.
        { ["purple3"], "pink1", ["worm_button_purple1", "worm_button_purple2", "worm_button_pink1", "worm_button_purple3", "", "worm_button_pink2", "worm_button_pink3"] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_worm_crawls_its_own_way_into_the_free_hole_ahead_or_over_one_worm_and_otherwise_stays(string[] before, string worm, string[] after)
    {
        Enter();
        foreach (var w in before)
        {
            TapWorm(w);
            _game.Host.StepSeconds(1.2);
        }
        var moving = _game.Host.Find(WormPath(worm));
        var at = moving.Position;

        TapWorm(worm);

        Assert.True(_game.IsSounding(Constants.SOUND_BUTTON_TAP));
        Assert.Equal(after, Row());
        _game.Host.StepSeconds(0.5);
        // On the way it is drawn in front of the worms it passes.
        if (moving.Position != at) Assert.True(moving.Position.Z < -1.5f, $"z {moving.Position.Z}");
        _game.Host.StepSeconds(0.7);
        Assert.Equal(after, Standing());
        Assert.Equal(-1, moving.Position.Z);
        Assert.Equal(0, _game.Item(Portrait).selectedVariant);
    }

    [Fact]
    public void The_right_order_with_the_hole_elsewhere_does_not_colour_the_portrait()
    {
        Enter();
        // pink1, pink2, pink3 on the left but purple1 in the middle hole: seeded as the row would hold them.
        var row = _game.Host.Get<WormPuzzleController>("worm_row");
        var worms = _game.Runtime.FindAll<WormButtonController>().ToDictionary(w => w.Object.Name);
        string?[] order = ["worm_button_pink1", "worm_button_pink2", "worm_button_pink3", "worm_button_purple1", null, "worm_button_purple2", "worm_button_purple3"];
        for (var i = 0; i < order.Length; i++) row.positions[i].SetButton(order[i] is { } name ? worms[name] : null);
        _game.Host.Step(10);
        Assert.Equal(0, _game.Item(Portrait).selectedVariant);
        Assert.False(row.CheckIfIsCorrectOreder());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_key_r_or_the_snail_during_a_move_sends_every_worm_home_one_to_a_hole(bool snail)
    {
        Enter();
        foreach (var w in Solution[..6])
        {
            TapWorm(w);
            _game.Host.StepSeconds(1.1);
        }
        TapWorm(Solution[6]);
        _game.Host.Step(5);
        Assert.NotEqual(Home, Row());

        if (snail) _game.TapSprite("worm_reset_button/snail", 0.6f, 0.5f);
        else _game.Host.PressKey(Key.R);

        Assert.Equal(Home, Row());
        var button = _game.Host.Find("worm_reset_button");
        var spot = button.Position;
        if (snail) Assert.True(_game.Runtime.Tweens.IsTweening(button));
        _game.Host.StepSeconds(1.2);
        Assert.Equal(Home, Standing());
        // The snail turns once in place and ends as it stood.
        Assert.Equal(spot, button.Position);
        Assert.Equal(0, button.LocalEulerAngles.Z, 3);
        Assert.Equal(0, _game.Item(Portrait).selectedVariant);
        // And the row plays on from home.
        TapWorm("purple3");
        Assert.Equal("worm_button_purple3", Row()[3]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_or_dying_in_the_middle_of_a_move_starts_the_next_visit_from_home(bool dies)
    {
        Enter();
        foreach (var w in Solution[..8])
        {
            TapWorm(w);
            _game.Host.StepSeconds(1.1);
        }
        TapWorm(Solution[8]);
        _game.Host.Step(2);
        if (dies)
        {
            _game.Abandon();
            _game = new RealGame(dataFolder: _folder);
        }
        else
        {
            _game.Enter("Room1Wall2");
        }
        Enter();
        Assert.Equal(Home, Row());
        Assert.Equal(Home, Standing());
        Assert.Equal(0, _game.Item(Portrait).selectedVariant);
        Assert.Empty(_game.Errors);
    }
}
