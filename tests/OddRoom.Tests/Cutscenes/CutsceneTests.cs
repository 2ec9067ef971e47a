/*
 * Plays the intro, the outro and the credits in a real game on a headless host and checks what the
 * player sees, hears and ends up with. A test goes to the menu with ToMenu, opens a cutscene, then
 * alternates StepUntilWaiting and TapScreen, or hands the whole run to PlayThroughPauses. The
 * property helpers look their objects up again on each read, so they follow both scene changes and
 * the game that Restart puts in _game. The skip tests record a full play with EndState and hold a
 * skipped one to it with AssertSameEnd.
 */
using System.Numerics;
using OddRoom.Cutscenes;
using OddRoom.Engine.Input;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Sequencing;
using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Cutscenes;

/// <summary>The intro, the outro and the credits played through the real game: pauses, taps, space, skipping, their ends.</summary>
public sealed class CutsceneTests : IDisposable
{
    /// <summary>
    /// The second argument of Range is a count, not an end: this gives intro_subtitle_1 to
    /// intro_subtitle_6, one key for each pause of the intro.
    /// </summary>
    private static readonly string[] IntroLines = Enumerable.Range(1, 6).Select(i => $"intro_subtitle_{i}").ToArray();
    private static readonly string[] OutroLines = Enumerable.Range(1, 5).Select(i => $"outro_subtitle_{i}").ToArray();

    /// <summary>
    /// Not readonly, because Restart swaps it in the middle of a test. Dispose then releases
    /// whichever game is current.
    /// </summary>
    private RealGame _game;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own game.
    /// </summary>
    public CutsceneTests() => _game = new RealGame();

    public void Dispose() => _game.Dispose();

    private Engine.Hosting.HeadlessHost Host => _game.Host;

    /// <summary>
    /// Looked up on each read. A player kept in a variable would belong to the scene it came from,
    /// so a handler on Ended must be attached after the cutscene has loaded.
    /// </summary>
    private SequencePlayer Player => Host.Get<SequencePlayer>("sequence");

    private IntroController Intro => Host.Get<IntroController>("tap_area");

    private CutsceneSkipController Skipper => Host.Get<CutsceneSkipController>("tap_area");

    /// <summary>
    /// The key comes from the controller and LineText from the text field beside it, so comparing
    /// the two through Table proves that the lookup really reached the screen.
    /// </summary>
    private string LineKey => Host.Get<LocalizedTextController>("subtitles/panel/text").localizedString.key;

    private string LineText => Host.Get<TextField>("subtitles/panel/text").Text ?? "";

    private float PanelAlpha => Host.Get<CanvasGroup>("subtitles/panel").Alpha;

    private float CueAlpha => Host.Get<CanvasGroup>("subtitles/cue").Alpha;

    private CanvasGroup SkipButton => Host.Get<CanvasGroup>("subtitles/skip");

    private List<string> ShownPictures => Host.Find("pictures").Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();

    /// <summary>
    /// Counts exact log lines of the current host, including loads from earlier in the same test. A
    /// test that has passed through the menu therefore already has one MainMenu load.
    /// </summary>
    private int Loads(string scene) => Host.Log.Lines.Count(l => l.Text == $"Scene {scene} loaded");

    /// <summary>
    /// First throws when no sound has the name, so a misspelt name fails the test instead of
    /// reading as silence.
    /// </summary>
    private static bool Playing(string sound) => AudioManager.instance!.sounds.First(s => s.name == sound).source!.IsPlaying;

    /// <summary>
    /// Reads the shipped table directly, as a check independent of the game's own lookup. The split
    /// stops after two parts, so a|b|c gives key a and text b|c, and a written \n becomes a real
    /// line break. Each line needs a bar and a key of its own, or this throws.
    /// </summary>
    private static Dictionary<string, string> Table(string code) =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "GameData", $"localization_{code}.csv"))
            .Select(l => l.Split('|', 2))
            .ToDictionary(p => p[0], p => p[1].Replace("\\n", "\n", StringComparison.Ordinal));

    /// <summary>
    /// The old game goes before the new one is built, because the tests reach the managers through
    /// static instance members that two live games would share. Passing the same data folder twice
    /// lets the second game start from what the first one saved there.
    /// </summary>
    private void Restart(string language, string? dataFolder = null)
    {
        _game.Dispose();
        _game = new RealGame(language, dataFolder);
    }

    /// <summary>
    /// Must be the first step after a game is built: it lets 3.2 seconds of game time run and then
    /// settles, which has to end in the menu.
    /// </summary>
    private void ToMenu()
    {
        Host.StepSeconds(3.2);
        _game.Settle();
        Assert.Equal("MainMenu", _game.Showing);
    }

    /// <summary>From the menu, as a player who has not seen the intro: continue plays it.</summary>
    private void StartIntro()
    {
        ToMenu();
        Host.TapUi("ui/buttons/continue");
        _game.Settle();
        Assert.Equal("Intro1", _game.Showing);
    }

    /// <summary>
    /// Jumps from the menu straight to the outro through the flow manager, so no puzzle has to be
    /// solved first.
    /// </summary>
    private void StartOutro()
    {
        ToMenu();
        GameFlowManager.instance!.GoToScene(Constants.SCENE_OUTRO_1);
        _game.Settle();
        Assert.Equal("Outro1", _game.Showing);
    }

    /// <summary>Steps until the cutscene waits for a tap; fails if it never does.</summary>
    private void StepUntilWaiting(double maxSeconds = 8)
    {
        // The limit is in game time, so a slow machine does not make it fail. If the timeline
        // already stands still the loop takes no step at all, so a caller must tap before waiting
        // for the next pause.
        var end = _game.Runtime.Time.TimeSinceStart + maxSeconds;
        while (Intro.IsTimelinePlaying)
        {
            Assert.True(_game.Runtime.Time.TimeSinceStart < end, $"{_game.Showing} did not wait for a tap within {maxSeconds} s (at {Player.CurrentTime:0.00})");
            Host.Step();
        }
    }

    /// <summary>
    /// One fixed spot on the picture. The skip button is tapped by its path instead, which keeps
    /// the two kinds of tap apart.
    /// </summary>
    private void TapScreen() => Host.TapAt(new Vector3(-3.5f, 2f, 0));

    /// <summary>Plays the showing cutscene pause by pause: at each, the line shows in full and waits however long, with the cue; a tap goes on.</summary>
    private List<(string Key, string Picture)> PlayThroughPauses(string code, int pauses)
    {
        // The table must be in the language the game was started with, since each line on screen
        // is compared with it word for word.
        var table = Table(code);
        var seen = new List<(string, string)>();
        for (var i = 0; i < pauses; i++)
        {
            StepUntilWaiting();
            var time = Player.CurrentTime;
            Assert.True(Player.IsPaused);
            Assert.Equal(1f, PanelAlpha);
            Assert.Equal(table[LineKey], LineText);
            // Fails on no picture as well as on two, so a picture left on under the next one is
            // caught here.
            var picture = Assert.Single(ShownPictures);
            seen.Add((LineKey, picture));

            // It waits as long as the player reads, the line and the cue staying up.
            Host.StepSeconds(6);
            // Compared exactly and without a tolerance: a paused playhead must not creep at all
            // during the six seconds.
            Assert.Equal(time, Player.CurrentTime);
            Assert.Equal(1f, PanelAlpha);
            // The cue only has to stay above 0.55, not at 1, so its alpha is free to vary while it
            // waits.
            Assert.True(CueAlpha > 0.55f, $"the cue is at {CueAlpha} while waiting");

            TapScreen();
            Assert.True(Player.IsPlaying, "a tap goes on");
            Host.StepSeconds(0.5);
            // Half a second after the tap the next pause may already have been reached, and there
            // the cue is rightly up again. That is why a paused player also passes.
            Assert.True(CueAlpha == 0f || Player.IsPaused, "the cue goes once the sequence goes on");
        }
        return seen;
    }

    // ----- Playing through -----

    [Fact]
    public void The_intro_waits_after_each_line_until_a_tap_and_its_end_starts_a_fresh_game_in_the_first_wall()
    {
        Restart("ru");
        ToMenu();
        // Gives the game about to be replaced some state, a selected item 17, so that the checks
        // at the end can tell a fresh game from one carried on. It has to come before continue is
        // tapped, which is why StartIntro is not used here.
        _game.Select(17);
        Host.TapUi("ui/buttons/continue");
        _game.Settle();
        Assert.Equal("Intro1", _game.Showing);
        Assert.Equal(0f, PanelAlpha);
        Assert.Equal(0f, CueAlpha);

        var seen = PlayThroughPauses("ru", 6);
        Assert.Equal(IntroLines, seen.Select(s => s.Key));
        // Lines three and four share picture_3, the one with the door, so six lines go over five
        // pictures.
        Assert.Equal(["picture_1", "picture_2", "picture_3", "picture_3", "picture_4", "picture_5"], seen.Select(s => s.Picture));

        // The last tap lets the rest of the sequence run out. Exactly one load of the room then
        // shows that the end was handled once.
        Host.StepSeconds(1.5);
        _game.Settle();
        Assert.Equal("Room1Wall1", _game.Showing);
        Assert.Equal(1, Loads("Room1Wall1"));
        Assert.True(GlobalPrefsManager.instance!.HasBeenIntroShown());
        Assert.False(_game.Item(17).hasBeenCollected);
        Assert.Null(ToolboxManager.instance!.GetSelectedGameItem());
        Assert.True(Playing(Constants.GAME_MUSIC_1));
        Assert.False(Playing(Constants.INTRO_MUSIC_1));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Between_the_lines_no_subtitle_shows_and_the_plate_fades_with_its_line()
    {
        StartIntro();
        var alphas = new List<float>();
        var keys = new HashSet<string>();
        // From the start to the first pause: clear, fading in, full.
        while (Intro.IsTimelinePlaying)
        {
            Host.Step();
            alphas.Add(PanelAlpha);
            // A clear panel must carry no text, and a visible one gives its key to the set. A
            // wrong line flashing up for a single frame would add a second key and fail the check
            // below.
            if (PanelAlpha == 0f) Assert.Equal("", LineText);
            else keys.Add(LineKey);
        }
        Assert.Equal(["intro_subtitle_1"], keys);
        Assert.Equal(0f, alphas[0]);
        Assert.Contains(alphas, a => a is > 0.2f and < 0.8f);
        // Sorting must change nothing, so the alpha may hold but never fall: 0, 0, 0.4, 1, 1
        // passes and 0, 0.4, 0.3 does not.
        Assert.Equal(alphas.Order(), alphas);
        // After the tap the line fades out before the night falls on the first picture.
        TapScreen();
        // Catches the fade halfway, a quarter of a second after the tap. By 0.65 seconds in all it
        // must be over and the text empty.
        Host.StepSeconds(0.25);
        Assert.InRange(PanelAlpha, 0.01f, 0.99f);
        Host.StepSeconds(0.4);
        Assert.Equal(0f, PanelAlpha);
        Assert.Equal("", LineText);
    }

    [Fact]
    public void A_tap_while_the_intro_plays_changes_nothing_and_space_pauses_and_goes_on()
    {
        StartIntro();
        // Two seconds in all, with the tap at 1.5, still lie before the first pause, so the
        // timeline is running on its own when the tap comes.
        Host.StepSeconds(1.5);
        var before = Player.CurrentTime;
        TapScreen();
        Host.StepSeconds(0.5);
        Assert.True(Player.IsPlaying);
        // Half a second was stepped and 0.4 is asked for, which leaves room for frame rounding but
        // not for a stop.
        Assert.True(Player.CurrentTime > before + 0.4f, "the tap did not hold the intro");
        Assert.Equal(0f, CueAlpha);

        // Space twice: a pause of the player's own, then on again.
        Host.PressKey(Key.Space);
        Assert.False(Intro.IsTimelinePlaying);
        var held = Player.CurrentTime;
        Host.StepSeconds(2);
        Assert.Equal(held, Player.CurrentTime);
        Assert.True(CueAlpha > 0.55f);
        Host.PressKey(Key.Space);
        Assert.True(Intro.IsTimelinePlaying);
        Host.StepSeconds(0.5);
        Assert.True(Player.CurrentTime > held);

        // At the sequence's own pause space goes on as a tap does.
        StepUntilWaiting();
        Assert.Equal("intro_subtitle_1", LineKey);
        Host.PressKey(Key.Space);
        Assert.True(Player.IsPlaying);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_intro_door_shuts_and_is_gone_before_the_courier_asks_where_it_went()
    {
        StartIntro();
        float Alpha(string path) => Host.Get<SpriteRenderer>("pictures/picture_3/" + path).Color.a;
        // Takes the alphas of the open door, the shut door and the light, in that order, each
        // compared to three decimals.
        void AssertDoor(float open, float shut, float light)
        {
            Assert.Equal(open, Alpha("door_open"), 3);
            Assert.Equal(shut, Alpha("door_shut"), 3);
            Assert.Equal(light, Alpha("door_light"), 3);
        }
        for (var i = 0; i < 2; i++)
        {
            StepUntilWaiting();
            TapScreen();
        }
        // "Hello? Parcel for... Ilvara?" waits with the door still open.
        StepUntilWaiting();
        Assert.Equal("intro_subtitle_3", LineKey);
        AssertDoor(1, 0, 1);
        TapScreen();

        // It shuts, then fades away, and only then the next line comes; no line shows meanwhile.
        var firstLineTime = -1f;
        while (Intro.IsTimelinePlaying)
        {
            Host.Step();
            if (PanelAlpha > 0f && LineKey == "intro_subtitle_4" && firstLineTime < 0)
            {
                firstLineTime = Player.CurrentTime;
                AssertDoor(0, 0, 0);
            }
        }
        Assert.True(firstLineTime > 0, "the fourth line never showed");
        Assert.Equal("intro_subtitle_4", LineKey);
        AssertDoor(0, 0, 0);
        // With the picture still active, the zero alphas mean that the door itself has gone, not
        // that the whole picture was switched off.
        Assert.True(Host.Find("pictures/picture_3").ActiveSelf);
    }

    [Fact]
    public void The_outro_waits_after_each_line_over_the_story_music_and_ends_in_the_credits_which_end_in_the_menu()
    {
        Restart("zh");
        ToMenu();
        // The game music is started first so that there is something to replace: the outro has to
        // stop it and start the story music.
        AudioManager.instance!.PlayGameMusic();
        GameFlowManager.instance!.GoToScene(Constants.SCENE_OUTRO_1);
        _game.Settle();
        Assert.Equal("Outro1", _game.Showing);
        Assert.True(Playing(Constants.INTRO_MUSIC_1));
        Assert.False(Playing(Constants.GAME_MUSIC_1));

        var seen = PlayThroughPauses("zh", 5);
        Assert.Equal(OutroLines, seen.Select(s => s.Key));
        Assert.Equal(["picture_1", "picture_2", "picture_3", "picture_3", "picture_4"], seen.Select(s => s.Picture));

        Host.StepSeconds(1.5);
        _game.Settle();
        Assert.Equal("EndingCredits", _game.Showing);
        Assert.True(Playing(Constants.MENU_MUSIC));
        Assert.False(Playing(Constants.INTRO_MUSIC_1));
        var zh = Table("zh");
        foreach (var t in _game.Runtime.FindAll<LocalizedTextController>())
            Assert.Equal(zh[t.localizedString.key], t.GetComponent<TextField>()!.Text);

        // The credits run by themselves into the menu, whose music goes on without starting over.
        Host.StepSeconds(36);
        Assert.Equal("EndingCredits", _game.Showing);
        // The source is kept across the scene change. Had the menu started the track again, its
        // position would have dropped back near zero, below the one noted here.
        var music = AudioManager.instance.sounds.First(s => s.name == Constants.MENU_MUSIC).source!;
        var position = music.PlaybackPosition;
        Host.StepSeconds(1.5);
        _game.Settle();
        Assert.Equal("MainMenu", _game.Showing);
        Assert.True(music.IsPlaying);
        Assert.True(music.PlaybackPosition > position, "the menu started its music over");
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_credits_name_the_makers_the_fonts_and_the_libraries_with_their_licences()
    {
        ToMenu();
        GameFlowManager.instance!.GoToScene(Constants.SCENE_ENDING_CREDITS);
        _game.Settle();
        // Fields are joined with line breaks so that the split below never runs the words of two
        // fields together, and a licence has to stand on the same line as its name.
        var shown = string.Join("\n", _game.Runtime.FindAll<TextField>().Select(t => t.Text));
        // The makers as the About page names them.
        Assert.Contains("OddRoom team", Table("en")["about_text"], StringComparison.Ordinal);
        Assert.Contains("The OddRoom team", shown, StringComparison.Ordinal);
        // Every font of the fonts' folder and every library the game is built on, each with its licence.
        foreach (var (name, licence) in new[]
                 {
                     ("Comfortaa", "SIL Open Font License 1.1"), ("Noto Sans", "SIL Open Font License 1.1"), ("WenQuanYi Micro Hei", "Apache License 2.0"),
                     ("Raylib-cs", "zlib"), ("YamlDotNet", "MIT"), ("LiteDB", "MIT"), ("Svg.Skia", "MIT"), ("SkiaSharp", "MIT"), (".NET", "MIT"),
                 })
        {
            var line = shown.Split('\n').FirstOrDefault(l => l.Contains(name, StringComparison.Ordinal));
            Assert.True(line is not null, $"the credits do not name {name}");
            Assert.Contains(licence, line, StringComparison.Ordinal);
        }
        // The font list spells its names without spaces, hence the second set of names. It ties
        // the credits to the three fonts in use; a newly added font has to be added to the list
        // above by hand.
        var fonts = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "fonts.yaml"));
        foreach (var file in new[] { "Comfortaa", "NotoSans", "WenQuanYi" }) Assert.Contains(file, fonts, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_credits_roll_up_and_stop_with_the_logo_and_the_thanks_in_the_middle(string code)
    {
        // The same roll is measured in each language, because the length of the texts can change
        // where the boxes end up.
        Restart(code);
        ToMenu();
        GameFlowManager.instance!.GoToScene(Constants.SCENE_ENDING_CREDITS);
        _game.Settle();
        Rect Box(string path) => Host.Get<RectTransform>("ui/roll/" + path).CanvasRect;
        var canvas = _game.Runtime.UI.CanvasSize;
        // At first everything waits below the screen (canvas y runs up); the words then rise.
        Assert.True(Box("title").YMax <= 0, $"the title shows before the roll has started: {Box("title")} roll {Host.Get<RectTransform>("ui/roll").CanvasRect}");
        var earlier = Box("title").Y;
        Host.StepSeconds(8);
        Assert.True(Box("title").Y > earlier);
        Assert.True(Box("title").Y > 0, "the title has not come up yet");
        Host.StepSeconds(25);
        // The midpoint between the top edge of the logo and the bottom edge of the thanks, that
        // is, the centre of the closing block. On a canvas 1080 high it has to lie between 480 and
        // 600.
        var middle = (Box("logo").YMax + Box("thanks").Y) / 2;
        Assert.InRange(middle, canvas.Y / 2 - 60, canvas.Y / 2 + 60);
        // The lists have risen out of the top by then.
        Assert.True(Box("libraries").Y >= canvas.Y, "the libraries still show beside the logo");
        Assert.Empty(_game.Errors);
    }

    public static TheoryData<string> Languages() => new(["en", "cs", "ru", "zh", "fr", "es", "de"]);

    // ----- Skipping -----

    /// <summary>What the room looks like after the intro: the scene, the flags, the toolbox, the music and every save file (the services' event log aside).</summary>
    private (string Scene, bool IntroShown, string Items, string Music, Dictionary<string, byte[]> Files) EndState()
    {
        // Flattened to one string of id:collected:used:variant entries, so a mismatch shows the
        // differing item in the failure message.
        var items = string.Join(",", GameManager.instance!.GetGameItems().Select(i => $"{i.id}:{i.hasBeenCollected}:{i.hasBeenUsed}:{i.selectedVariant}"));
        var music = string.Join(",", AudioManager.instance!.sounds.Where(s => s.source!.IsPlaying).Select(s => s.name));
        var files = AtRest.Files(Host.DataFolder).Where(f => !f.Key.EndsWith(".db", StringComparison.Ordinal)).ToDictionary();
        return (_game.Showing, GlobalPrefsManager.instance!.HasBeenIntroShown(), items, music, files);
    }

    private void AssertSameEnd((string Scene, bool IntroShown, string Items, string Music, Dictionary<string, byte[]> Files) want)
    {
        var got = EndState();
        Assert.Equal(want.Scene, got.Scene);
        Assert.Equal(want.IntroShown, got.IntroShown);
        Assert.Equal(want.Items, got.Items);
        Assert.Equal(want.Music, got.Music);
        // The names are compared first, sorted because a dictionary promises no order. That also
        // makes the lookup by name in the next step certain to find its file.
        Assert.Equal(want.Files.Keys.Order(StringComparer.Ordinal), got.Files.Keys.Order(StringComparer.Ordinal));
        foreach (var (file, bytes) in want.Files) Assert.True(bytes.AsSpan().SequenceEqual(got.Files[file]), $"{file} differs from a full play");
    }

    /// <summary>
    /// The row button, 2, 1.2 waits and taps twice, plays 1.2 seconds on, and then skips with the
    /// button. The last row taps through all six pauses, so its skip falls in the short stretch
    /// that would end by itself.
    /// </summary>
    public static TheoryData<string, int, double> IntroSkips() => new()
    {
        // How, after how many of the intro's pauses, and how long into the next stretch.
        { "esc", 0, 0.1 },
        { "esc", 1, 0 },
        { "button", 2, 1.2 },
        { "button", 5, 0 },
        { "esc", 6, 0.3 },
    };

    [Theory]
    [MemberData(nameof(IntroSkips))]
    public void A_skip_lands_the_intro_where_its_end_does_a_fresh_game_in_the_first_wall(string how, int pauses, double after)
    {
        StartIntro();
        _game.TapThroughCutscene();
        // Must be taken before Restart, since it reads the live managers and the data folder of
        // the game that played the intro in full.
        var full = EndState();
        Assert.Equal("Room1Wall1", full.Scene);

        Restart("en");
        StartIntro();
        var ends = 0;
        // Attached after StartIntro because the player belongs to the loaded cutscene. The skip
        // has to raise Ended once, just as a full play does.
        Player.Ended += _ => ends++;
        for (var i = 0; i < pauses; i++)
        {
            StepUntilWaiting();
            TapScreen();
        }
        Host.StepSeconds(after);
        if (how == "esc")
        {
            Host.PressKey(Key.Escape);
        }
        else
        {
            // The button cannot be used until a tap has brought it up, so the first tap shows it
            // and 0.4 seconds let it come in.
            TapScreen();
            Host.StepSeconds(0.4);
            Host.TapUi("subtitles/skip");
        }
        _game.Settle();
        // One more second, so that a late second ending or scene load would still be counted.
        Host.StepSeconds(1);
        Assert.Equal(1, ends);
        Assert.Equal(1, Loads("Room1Wall1"));
        AssertSameEnd(full);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Skips twice within one frame and once more a frame later, so both a repeat at once and one
    /// that comes while the scene is changing are covered.
    /// </summary>
    [Fact]
    public void A_second_skip_does_nothing_more()
    {
        StartIntro();
        var ends = 0;
        Player.Ended += _ => ends++;
        Host.StepSeconds(2);
        Skipper.Skip();
        Skipper.Skip();
        Assert.True(Skipper.HasSkipped);
        Host.Step();
        Skipper.Skip();
        _game.Settle();
        Assert.Equal(1, ends);
        Assert.Equal(1, Loads("Room1Wall1"));
        Assert.Equal("Room1Wall1", _game.Showing);
    }

    [Fact]
    public void The_skip_button_shows_for_a_few_seconds_after_a_tap_and_skips_the_outro_to_the_credits()
    {
        StartOutro();
        Host.StepSeconds(1);
        Assert.Equal(0f, SkipButton.Alpha);
        Assert.False(SkipButton.Interactable);
        // Where it will be, a tap is only a tap on the picture.
        Host.TapUi("subtitles/skip");
        Host.StepSeconds(0.5);
        Assert.Equal("Outro1", _game.Showing);
        Assert.False(Skipper.HasSkipped);
        Assert.Equal(1f, SkipButton.Alpha);
        Assert.True(SkipButton.Interactable);

        // Runs past the time the button stays up, with no tap in between. The cleared button must
        // also stop blocking raycasts, or it would go on catching taps meant for the picture.
        Host.StepSeconds(CutsceneSkipController.ButtonSeconds + 0.5);
        Assert.Equal(0f, SkipButton.Alpha);
        Assert.False(SkipButton.BlocksRaycasts);

        TapScreen();
        Host.StepSeconds(0.5);
        Host.TapUi("subtitles/skip");
        _game.Settle();
        Assert.Equal("EndingCredits", _game.Showing);
        Assert.Equal(1, Loads("EndingCredits"));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("esc")]
    public void A_tap_or_esc_skips_the_credits_to_the_menu(string how)
    {
        // Reaches the credits by skipping the outro, so they open right after input, as they would
        // for a player.
        StartOutro();
        Host.PressKey(Key.Escape);
        _game.Settle();
        Assert.Equal("EndingCredits", _game.Showing);
        // A tap that comes at once, as the last of those that played the outro, does not skip them.
        if (how == "tap")
        {
            TapScreen();
            Host.StepSeconds(0.5);
            Assert.Equal("EndingCredits", _game.Showing);
        }
        Host.StepSeconds(5);
        if (how == "tap") TapScreen();
        else Host.PressKey(Key.Escape);
        _game.Settle();
        Assert.Equal("MainMenu", _game.Showing);
        // The menu was already loaded once on the way in, so that load is taken off and leaves the
        // one after the credits.
        Assert.Equal(1, Loads("MainMenu") - 1);
        Assert.True(Playing(Constants.MENU_MUSIC));
        Assert.Empty(_game.Errors);
    }

    // ----- At rest, and leaving mid-way -----

    [Theory]
    [InlineData("Intro1")]
    [InlineData("Outro1")]
    [InlineData("EndingCredits")]
    public void A_cutscene_writes_no_save_file_while_it_plays_or_waits(string scene)
    {
        ToMenu();
        GameFlowManager.instance!.GoToScene(scene);
        _game.Settle();
        AtRest.AssertNothingWritten(_game, 120);
        // The credits roll by themselves and have no pause to wait for, so the second half is for
        // the intro and the outro.
        if (scene != "EndingCredits")
        {
            StepUntilWaiting();
            AtRest.AssertNothingWritten(_game, 300);
        }
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Quitting_in_the_middle_of_the_intro_plays_it_again_on_continue()
    {
        // A folder of its own, which outlives the first game so that the second can start from it.
        // The random name keeps test runs from sharing saves.
        var data = Path.Combine(Path.GetTempPath(), "oddroom-intro-" + Guid.NewGuid().ToString("N"));
        try
        {
            Restart("en", data);
            StartIntro();
            StepUntilWaiting();
            TapScreen();
            Host.StepSeconds(2);
            // Dropped without the quit path, as when the process is killed.
            Restart("en", data);
            StartIntro();
            Assert.False(GlobalPrefsManager.instance!.HasBeenIntroShown());
            // Compared to one decimal, because the frames spent settling may already have moved
            // the playhead a little.
            Assert.Equal(0f, Player.CurrentTime, 1);
            // Six pauses tapped means that the intro ran from its first line again, not from where
            // it was left.
            Assert.Equal(6, _game.TapThroughCutscene());
            Assert.Equal("Room1Wall1", _game.Showing);
        }
        finally
        {
            // The game is closed before its folder is deleted, as it may hold files open there. A
            // new one takes its place so that Dispose still has a live game to release.
            _game.Dispose();
            _game = new RealGame();
            Directory.Delete(data, recursive: true);
        }
    }
}
