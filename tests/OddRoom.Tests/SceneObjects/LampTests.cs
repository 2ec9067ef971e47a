/*
 * Plays the lamp close up and on the wall, and checks that both views agree with the single lights
 * item, number 24. A test enters a scene, plugs in the lamp, presses buttons by tapping sprites,
 * and compares what is drawn with the look that Expected derives from the item's variant. Variants
 * 0 to 5 are the colours in button order, 6 is lit without a colour and 7 is dark. Buttons work
 * only after PlugIn, so the order of these calls matters. The data folder outlives a single game,
 * which lets one test restart on the same save.
 */
using Animations;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The lamp of signs: the plug, the colour buttons, the bulb and its glow, the lanterns, close up and on the wall.</summary>
public sealed class LampTests : IDisposable
{
    private const string CloseUp = "Room1Wall4Cut1";
    private const string Wall = "Room1Wall4";
    private const int Plug = 23;
    private const int Lights = 24;

    /// <summary>
    /// The order is shared: an index here is at once the button number, the item's selectedVariant
    /// and the index into LampSprites and Glows. Reordering one list alone breaks Expected.
    /// </summary>
    private static readonly string[] Colours = ["red", "orange", "yellow", "green", "blue", "violet"];
    private static readonly string[] LampSprites = ["lamp_red_moon", "lamp_orange_fish", "lamp_yellow_sun", "lamp_green_eye", "lamp_blue_star", "lamp_violet_spiral", "lamp_on", "lamp_off"];
    /// <summary>
    /// Seven tints, one for each colour and a last one for the lamp lit without a colour. The dark
    /// lamp, variant 7, has no tint of its own.
    /// </summary>
    private static readonly Color[] Glows =
        [new(0.941f, 0.541f, 0.478f), new(0.965f, 0.698f, 0.420f), new(1f, 0.890f, 0.541f), new(0.655f, 0.851f, 0.541f), new(0.612f, 0.753f, 0.949f), new(0.788f, 0.651f, 0.933f), new(1f, 0.851f, 0.627f)];

    private readonly string _folder = Play.NewDataFolder();
    /// <summary>
    /// Not readonly, because the restart test replaces it with a second game on the same folder.
    /// </summary>
    private RealGame _game;

    public LampTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        // The game goes first, as it works in the folder that is deleted next.
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    private GameItem LightsItem => _game.Item(Lights);

    private void PlugIn()
    {
        _game.Select(Plug);
        // The brass plate, above the socket's cable.
        _game.TapSprite("lamp_socket", 0.5f, 0.72f);
    }

    private void PressButton(int index) => _game.TapSprite("lamp/lamp_button_" + Colours[index], 0.45f, 0.55f);

    /// <summary>What the lamp shows in a scene: lamp, bulb, glow (shown and tint) and the lit button, if any.</summary>
    private (string? Lamp, string? Bulb, bool Glow, Color Tint, string? LitButton) Look(string lamp, string bulb, string glow, string buttonPrefix)
    {
        // A button counts as lit only when its sprite is exactly the "on" picture of its own
        // colour. The others must then show their "off" picture, so a missing or foreign sprite
        // fails here instead of passing as unlit.
        var lit = Colours.Where(c => _game.SpriteOf(buttonPrefix + c) == $"lamp_button_{c}_on").ToList();
        Assert.All(Colours.Except(lit), c => Assert.Equal($"lamp_button_{c}_off", _game.SpriteOf(buttonPrefix + c)));
        // SingleOrDefault gives null when no button is lit and throws when two are, so the rule of
        // at most one lit button is checked on every look.
        return (_game.SpriteOf(lamp), _game.SpriteOf(bulb), _game.Shows(glow), _game.Host.Get<SpriteRenderer>(glow).Color, lit.SingleOrDefault());
    }

    private (string?, string?, bool, Color, string?) CloseUpLook() =>
        Look("lamp", "lamp/lamp_bulb", "lamp/lamp_bulb/light", "lamp/lamp_button_");

    private (string?, string?, bool, Color, string?) WallLook() =>
        Look("lamp_view", "lamp_view/lamp_view_bulb", "lamp_view/lamp_view_bulb/lamp_view_light", "lamp_view/lamp_view_button_");

    /// <summary>
    /// Variant 3, for example, gives lamp_green_eye, bulb_green, a visible glow in Glows[3] and
    /// "green" as the lit button. For 7 the tint only fills its place in the tuple, since
    /// AssertLook skips it when no glow is expected.
    /// </summary>
    private static (string?, string?, bool, Color, string?) Expected(int variant) => variant switch
    {
        7 => ("lamp_off", "bulb_off", false, Glows[6], null),
        6 => ("lamp_on", "bulb_on", true, Glows[6], null),
        _ => (LampSprites[variant], "bulb_" + Colours[variant], true, Glows[variant], Colours[variant]),
    };

    private static void AssertLook((string?, string?, bool, Color, string?) expected, (string?, string?, bool, Color, string?) actual)
    {
        // Item4, the tint, is left out here because it needs a tolerance, which the tuple
        // comparison cannot give.
        Assert.Equal((expected.Item1, expected.Item2, expected.Item3, expected.Item5), (actual.Item1, actual.Item2, actual.Item3, actual.Item5));
        // The tint only matters while the glow shows.
        if (expected.Item3) Assert.True(Near(expected.Item4, actual.Item4), $"glow {actual.Item4}, expected {expected.Item4}");
    }

    /// <summary>
    /// Compares red, green and blue within 0.01, enough to absorb the three-decimal rounding in
    /// Glows. Alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.r - b.r) < 0.01f && Math.Abs(a.g - b.g) < 0.01f && Math.Abs(a.b - b.b) < 0.01f;

    [Fact]
    public void Without_power_the_buttons_are_dead_and_the_lamp_is_dark_here_and_on_the_wall()
    {
        _game.Enter(CloseUp);
        // Created after Enter, so that only what the button presses cause is counted.
        var watch = new SaveWatch(_folder);
        for (var i = 0; i < Colours.Length; i++)
        {
            PressButton(i);
            Assert.False(_game.IsSounding(Constants.SOUND_BUTTON_TAP), Colours[i]);
        }
        // One more frame gives a pending save the chance to be written before the folder is
        // checked for changes.
        _game.Host.Step();
        Assert.Equal(7, LightsItem.selectedVariant);
        Assert.Equal(0, watch.Notifications);
        Assert.Empty(watch.ChangedFiles());
        AssertLook(Expected(7), CloseUpLook());
        _game.Enter(Wall);
        AssertLook(Expected(7), WallLook());
    }

    [Fact]
    public void The_plug_in_the_socket_powers_the_lamp_turns_it_on_and_shows_in_the_socket()
    {
        _game.Enter(CloseUp);
        Assert.Equal("lamp_socket", _game.SpriteOf("lamp_socket"));

        PlugIn();

        Assert.True(_game.IsSounding(Constants.SOUND_SWITCH));
        Assert.True(LightsItem.isActive);
        Assert.Equal(6, LightsItem.selectedVariant);
        Assert.True(_game.Item(Plug).hasBeenUsed);
        Assert.Null(ToolboxManager.instance!.GetSelectedGameItem());
        // The item and the sound are checked right after the tap, the pictures only after a
        // further frame, in which the scene can take over the new state.
        _game.Host.Step();
        Assert.Equal("lamp_socket_plugged", _game.SpriteOf("lamp_socket"));
        AssertLook(Expected(6), CloseUpLook());
        _game.Enter(Wall);
        AssertLook(Expected(6), WallLook());
    }

    [Fact]
    public void The_socket_refuses_anything_but_the_plug_and_keeps_it_selected()
    {
        _game.Enter(CloseUp);
        // A tap with nothing selected comes first: it must stay silent, so the locked sound below
        // is due to the wrong item in hand and not to the tap itself.
        _game.TapSprite("lamp_socket", 0.5f, 0.72f);
        Assert.False(_game.IsSounding(Constants.SOUND_LOCKED));

        _game.Select(11);
        _game.TapSprite("lamp_socket", 0.5f, 0.72f);
        Assert.True(_game.IsSounding(Constants.SOUND_LOCKED));
        Assert.False(_game.IsSounding(Constants.SOUND_SWITCH));
        Assert.Equal(11, ToolboxManager.instance!.GetSelectedGameItem()?.id);
        Assert.False(LightsItem.isActive);
        _game.Host.Step();
        Assert.Equal("lamp_socket", _game.SpriteOf("lamp_socket"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_colour_button_lights_the_lamp_in_its_colour_with_its_sign_and_the_wall_agrees(int button)
    {
        _game.Enter(CloseUp);
        PlugIn();
        _game.Host.StepSeconds(0.2);

        PressButton(button);

        Assert.True(_game.IsSounding(Constants.SOUND_BUTTON_TAP));
        Assert.Equal(button, LightsItem.selectedVariant);
        _game.Host.Step();
        AssertLook(Expected(button), CloseUpLook());
        // Matches the raw save text, so it also fixes the names and order of the saved fields. The
        // lights item stays unused (hasBeenUsed false) although it is active; it is the plug that
        // is marked used.
        Assert.Contains($"\"id\":24,\"isVisible\":true,\"isActive\":true,\"isCollectable\":false,\"hasBeenCollected\":false,\"hasBeenUsed\":false,\"hasAlreadyBeenRevealed\":false,\"selectedVariant\":{button},",
            _game.SaveFile(Constants.GAME_ITEMS_DATA_PREFS), StringComparison.Ordinal);
        _game.Enter(Wall);
        AssertLook(Expected(button), WallLook());
    }

    [Fact]
    public void A_lamp_left_in_a_colour_is_lit_with_its_glow_on_the_next_visit_and_after_a_restart()
    {
        _game.Enter(CloseUp);
        PlugIn();
        // Two different colours are pressed, so the later checks prove that the last one, green,
        // is kept and not the first.
        PressButton(1);
        PressButton(3);
        _game.Host.Step();
        _game.Enter(Wall);
        _game.Enter(CloseUp);
        AssertLook(Expected(3), CloseUpLook());

        // The game is told it is quitting before it is disposed, and the new one reads the same
        // folder. What it shows can therefore come only from saved data.
        _game.Runtime.Platform.NotifyQuitting();
        _game.Dispose();
        _game = new RealGame(dataFolder: _folder);
        _game.Enter(Wall);
        AssertLook(Expected(3), WallLook());
        _game.Enter(CloseUp);
        AssertLook(Expected(3), CloseUpLook());
        Assert.Equal("lamp_socket_plugged", _game.SpriteOf("lamp_socket"));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(6, true)]
    [InlineData(2, true)]
    public void The_glow_follows_the_light_whatever_state_the_scene_gave_it(int variant, bool glows)
    {
        // Variant 7 is the state a new game starts in, so nothing needs setting for it. The others
        // also need isActive, as they stand for a powered lamp.
        if (variant != 7)
        {
            var lights = LightsItem;
            (lights.isActive, lights.selectedVariant) = (true, variant);
            lights.Update();
        }
        _game.Enter(CloseUp);
        var glow = _game.Host.Find("lamp/lamp_bulb/light");
        // The glow is forced both on and off, so one of the two passes starts from the wrong state
        // and proves that a single frame corrects it.
        foreach (var given in new[] { true, false })
        {
            glow.SetActive(given);
            _game.Host.Step();
            Assert.Equal(glows, glow.ActiveSelf);
        }
    }

    [Fact]
    public void Pressing_the_lit_colour_again_clicks_but_writes_nothing()
    {
        _game.Enter(CloseUp);
        PlugIn();
        PressButton(4);
        _game.Host.StepSeconds(0.2);
        // Starts after the first press of blue has had 0.2 s to settle, so the expected count of
        // zero covers the repeated press alone.
        var watch = new SaveWatch(_folder);
        PressButton(4);
        Assert.True(_game.IsSounding(Constants.SOUND_BUTTON_TAP));
        _game.Host.Step();
        Assert.Equal(0, watch.Notifications);
        Assert.Empty(watch.ChangedFiles());
    }

    [Theory]
    [InlineData(CloseUp, "swinging_light_left")]
    [InlineData(CloseUp, "swinging_light_right")]
    [InlineData(Wall, "lantern_view_left")]
    [InlineData(Wall, "lantern_view_right")]
    public void A_lantern_sways_at_the_speed_it_drew_between_its_limits(string scene, string lantern)
    {
        _game.Enter(scene);
        var animator = _game.Host.Get<Animator>(lantern);
        var speed = animator.GetFloat("Speed");
        Assert.InRange(speed, 0.6f, 1.4f);

        var before = animator.CurrentState.NormalizedTime;
        _game.Host.StepSeconds(1);
        var after = animator.CurrentState.NormalizedTime;
        // StepSeconds(1) is taken as 60 frames, and the time is built from the real frame length
        // so that the division below uses what the animator was given.
        var elapsed = 60 * _game.Host.FrameTime;
        Assert.Equal("Swing", animator.CurrentState.Name);
        // NormalizedTime counts in clip lengths, so multiplying by Length gives seconds of clip
        // played, and dividing by elapsed gives the rate. With a 3 s clip, an advance of 0.4 in
        // one second means 0.4 x 3 / 1 = 1.2.
        Assert.Equal(speed, (after - before) * animator.CurrentState.Length / elapsed, 2);

        // It really turns about the top of its string, a few degrees either way.
        var angles = new List<float>();
        // The 360 frames, about six seconds, must be long enough for even the slowest speed, 0.6,
        // to reach both ends of the swing; otherwise the lower bounds of 4 degrees would fail.
        for (var i = 0; i < 360; i++)
        {
            _game.Host.Step();
            angles.Add(NormalisedZ(_game.Host.Find(lantern).LocalEulerAngles.Z));
        }
        Assert.InRange(angles.Max(), 4, 5.01f);
        Assert.InRange(angles.Min(), -5.01f, -4);
    }

    /// <summary>
    /// Euler angles may come back as 0 to 360, so a lean to the negative side is folded down: 355
    /// becomes -5, while 5 stays 5.
    /// </summary>
    private static float NormalisedZ(float z) => z > 180 ? z - 360 : z;

    /// <summary>
    /// The draw is a share of a million between the limits: 500,000 with 0.6 and 1.4 gives 0.6 +
    /// 0.5 x 0.8 = 1.0. With equal limits the draw has no effect.
    /// </summary>
    public static TheoryData<float, float, int, float> Speeds => new()
    {
        // Limits, the random draw (0 ... 1 000 000) and the speed.
        { 0.6f, 1.4f, 0, 0.6f },
        { 0.6f, 1.4f, 1_000_000, 1.4f },
        { 0.6f, 1.4f, 500_000, 1.0f },
        { 1f, 1f, 700_000, 1f },
        // Limits out of order or out of range are kept within 0 ... 4, the upper never below the lower.
        { 1.4f, 0.6f, 1_000_000, 1.4f },
        { -1f, 9f, 0, 0f },
        { -1f, 9f, 1_000_000, 4f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_swing_speed_is_drawn_uniformly_with_both_limits_reachable(float min, float max, int draw, float speed)
    {
        Assert.Equal(speed, LightSwingController.PickSpeed(min, max, new FixedRandom(draw)), 5);
    }

    /// <summary>
    /// Replaces chance with a chosen draw. Only the two-argument Next is fixed, so the expected
    /// speeds hold only as long as PickSpeed draws through that overload.
    /// </summary>
    private sealed class FixedRandom(int value) : Random
    {
        /// <summary>
        /// The upper bound of Random.Next is exclusive, so the value is held to maxValue - 1, the
        /// largest number a real generator could return.
        /// </summary>
        public override int Next(int minValue, int maxValue) => Math.Clamp(value, minValue, maxValue - 1);
    }
}
