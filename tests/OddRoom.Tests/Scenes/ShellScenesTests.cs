using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Platform;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Scenes;

/// <summary>The screens around the room, played through the real game: the menu's pages, the toolbox, the cutscenes.</summary>
public sealed class ShellScenesTests : IDisposable
{
    private static readonly string[] ListLanguages = ["en", "cs", "ru", "fr", "es", "zh", "de"];

    private RealGame _game;

    public ShellScenesTests() => _game = new RealGame();

    public void Dispose() => _game.Dispose();

    private Engine.Hosting.HeadlessHost Host => _game.Host;

    private void Restart(string? language)
    {
        _game.Dispose();
        _game = new RealGame(language);
    }

    private void ToMenu()
    {
        Host.StepSeconds(3.2);
        _game.Settle();
    }

    private void TapUi(string path)
    {
        Host.TapUi(path);
        _game.Settle();
    }

    /// <summary>A language's table as written, with its line breaks.</summary>
    private static Dictionary<string, string> Table(string code) =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "GameData", $"localization_{code}.csv"))
            .Where(l => l.Contains('|', StringComparison.Ordinal))
            .Select(l => l.Split('|', 2))
            .ToDictionary(p => p[0], p => p[1].Replace("\\n", "\n", StringComparison.Ordinal));

    /// <summary>Every localised text showing now is its key's text in that language, and none is empty.</summary>
    private void AssertTextsIn(string code)
    {
        var table = Table(code);
        var texts = _game.Runtime.FindAll<LocalizedTextController>();
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var key = t.localizedString.key;
            Assert.True(table.ContainsKey(key), $"{t.Object.Path}: no key {key} in the {code} table");
            Assert.Equal(table[key], t.GetComponent<TextField>()!.Text);
        }
    }

    // ----- First start and the menu's pages -----

    [Fact]
    public void On_the_first_start_the_menu_hands_over_to_the_language_screen_and_the_chosen_language_shows()
    {
        Restart(language: null);
        ToMenu();
        Assert.Equal("LanguageSelect", _game.Showing);
        AssertTextsIn("en");
        // The buttons name the languages in their own words, in the table's order of codes.
        var en = Table("en");
        foreach (var code in new[] { "en", "cs", "ru", "zh", "fr", "es", "de" })
            Assert.Equal(en["lang_" + code], Host.Get<TextField>($"ui/panel/languages/{code}/label").Text);

        TapUi("ui/panel/languages/ru");
        Assert.Equal("MainMenu", _game.Showing);
        Assert.Equal(LocalizationManager.Language.RUSSIAN, GlobalPrefsManager.GetLanguage());
        Assert.True(GlobalPrefsManager.instance!.HasBeenLanguageSelectShown());
        AssertTextsIn("ru");

        // From now on the menu stays.
        _game.Host.Step(10);
        Assert.Equal("MainMenu", _game.Showing);
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData("settings", "GameSettings", "settings_title")]
    [InlineData("how_to_play", "HowToPlay", "how_to_play_title")]
    [InlineData("walkthrough", "Walkthrough", "walkthrough_title")]
    [InlineData("about", "AboutUs", "about_title")]
    public void Each_menu_page_opens_with_its_texts_and_its_back_button_returns_to_the_menu(string button, string scene, string titleKey)
    {
        Restart("fr");
        ToMenu();
        TapUi($"ui/buttons/{button}");
        Assert.Equal(scene, _game.Showing);
        Assert.Equal(Table("fr")[titleKey], Host.Get<TextField>("page/panel/title").Text);
        AssertTextsIn("fr");

        TapUi("page/back");
        Assert.Equal("MainMenu", _game.Showing);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_walkthrough_button_opens_the_configured_https_video()
    {
        var opener = new RecordingUrlOpener();
        _game.Runtime.Platform.UrlOpener = opener;
        ToMenu();
        TapUi("ui/buttons/walkthrough");
        TapUi("page/video");
        var url = Assert.Single(opener.Opened);
        Assert.Equal(BuildSettings.Current.walkthroughUrl, url);
        Assert.StartsWith("https://", url, StringComparison.Ordinal);
        Assert.Equal("Walkthrough", _game.Showing);
    }

    [Fact]
    public void The_settings_list_shows_the_stored_language_and_a_choice_changes_the_next_page()
    {
        Restart("zh");
        ToMenu();
        TapUi("ui/buttons/settings");
        var dropdown = Host.Get<Dropdown>("page/language_row/dropdown");
        // The list follows the settings' order, each language in its own words.
        var en = Table("en");
        Assert.Equal(ListLanguages.Select(c => en["lang_" + c]), dropdown.Options);
        Assert.Equal(5, dropdown.Value);
        Assert.Equal(en["lang_zh"], Host.Get<TextField>("page/language_row/dropdown/caption").Text);

        TapUi("page/language_row/dropdown");
        Assert.True(dropdown.IsExpanded);
        TapUi("page/Dropdown List/Item 2");
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(LocalizationManager.Language.RUSSIAN, GlobalPrefsManager.GetLanguage());

        TapUi("page/back");
        Assert.Equal("MainMenu", _game.Showing);
        AssertTextsIn("ru");
        TapUi("ui/buttons/settings");
        Assert.Equal(2, Host.Get<Dropdown>("page/language_row/dropdown").Value);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_volume_slider_sets_the_volume_in_tenths_and_shows_it_again_next_time()
    {
        ToMenu();
        TapUi("ui/buttons/settings");
        var slider = Host.Get<Slider>("page/volume_row/slider");
        Assert.Equal(GlobalPrefsManager.instance!.GetVolume() * 10, slider.Value);

        // The pointer maps onto the groove, the handle's area.
        var groove = Host.Get<RectTransform>("page/volume_row/slider/handle_area").CanvasRect;
        Vector2 At(float fraction) => _game.Runtime.UI.CanvasToScreen(new Vector2(groove.X + groove.Width * fraction, groove.Center.Y));
        Host.Input.PointerPosition = At(0.31f);
        Host.Input.IsPrimaryHeld = true;
        Host.Step();
        Assert.Equal(3, slider.Value);
        Assert.Equal(0.3f, GlobalPrefsManager.instance.GetVolume(), 4);
        Host.MovePointer(At(0.68f));
        Host.Release();
        Assert.Equal(0.7f, GlobalPrefsManager.instance.GetVolume(), 4);
        // The handle sits where the value is.
        Assert.Equal(0.7f, Host.Get<RectTransform>("page/volume_row/slider/handle_area/handle").AnchorMin.X, 4);

        TapUi("page/back");
        TapUi("ui/buttons/settings");
        Assert.Equal(7, Host.Get<Slider>("page/volume_row/slider").Value);
        Assert.Empty(_game.Errors);
    }

    public static TheoryData<string> Languages() => new(ListLanguages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_shell_fits_its_box_and_has_its_glyphs(string code)
    {
        Restart(code);
        // The cutscenes' subtitle lines are set while the opening veil covers them, then wait switched off.
        foreach (var scene in new[] { "MainMenu", "LanguageSelect", "GameSettings", "HowToPlay", "Walkthrough", "AboutUs", "Toolbox", "Intro1", "Outro1", "EndingCredits" })
        {
            Host.LoadScene(scene);
            Host.Step(2);
            var texts = _game.Runtime.FindAll<TextField>(includeInactive: true).Where(t => !string.IsNullOrEmpty(t.Text)).ToList();
            Assert.NotEmpty(texts);
            var shown = _game.Runtime.FindAll<LocalizedTextController>()
                .Concat(_game.Runtime.FindByPath("subtitles")?.GetComponentsInChildren<LocalizedTextController>(includeInactive: true) ?? []);
            Assert.All(shown, t => Assert.False(string.IsNullOrEmpty(t.GetComponent<TextField>()!.Text), $"{scene} {t.Object.Path} is empty"));
            foreach (var text in texts) AssertFits(text, $"{scene} {text.Object.Path} in {code}");
        }
        Assert.Empty(_game.Errors);
    }

    private static void AssertFits(TextField text, string what)
    {
        var box = text.RectTransform.Rect;
        var layout = text.Layout;
        Assert.True(layout.MissingGlyphs == 0, $"{what}: \"{text.Text}\" has characters no font draws");
        Assert.True(layout.Width <= box.Width + 0.5f, $"{what}: \"{text.Text}\" is {layout.Width:0} wide in a box of {box.Width:0}");
        // A single line may stand a little taller than its box; more lines must fit.
        if (layout.Lines.Count > 1)
            Assert.True(layout.Height <= box.Height + 0.5f, $"{what}: \"{text.Text}\" is {layout.Height:0} tall in a box of {box.Height:0}");
    }

    // ----- Toolbox -----

    [Fact]
    public void The_toolbox_shows_collected_items_in_their_slots_and_names_the_one_selected()
    {
        _game.Enter("Room1Wall1");
        var collectable = GameManager.instance!.GetGameItems().Where(i => i.isCollectable).Take(15).ToList();
        foreach (var item in collectable)
        {
            item.hasBeenCollected = true;
            item.Update();
        }
        var items = ToolboxManager.instance!.GetToolboxItems();
        Assert.Equal(15, items.Count);

        var host = Host;
        OddRoom.Flow.GameFlowManager.instance!.GoToToolboxScene();
        _game.Settle();
        Assert.Equal("Toolbox", _game.Showing);
        var en = Table("en");
        Assert.Equal(en["toolbox_hint"], host.Get<TextField>("ui/title/text").Text);

        for (var i = 0; i < 15; i++)
        {
            var slot = $"slots/slot_{i / 5}_{i % 5}";
            var picture = host.Get<SpriteRenderer>(slot + "/holder/item");
            Assert.Same(items[i].GetActualSprite(), picture.Sprite);
            // The picture stays inside its slot's frame, however tall it is drawn.
            var frame = host.Get<SpriteRenderer>(slot).Bounds;
            var b = picture.Bounds;
            Assert.True(b.Min.X >= frame.Min.X && b.Max.X <= frame.Max.X && b.Min.Y >= frame.Min.Y && b.Max.Y <= frame.Max.Y,
                $"{items[i].name} ({picture.Sprite!.Name}) reaches out of its slot");
            Assert.Equal("ui_slot", host.Get<SpriteRenderer>(slot).Sprite!.Name);
        }

        host.Tap("slots/slot_0_1");
        Assert.Same(items[1], ToolboxManager.instance.GetSelectedGameItem());
        Assert.Equal(en[items[1].localizationKey], host.Get<TextField>("ui/title/text").Text);
        host.Step();
        Assert.Equal("ui_slot_selected", host.Get<SpriteRenderer>("slots/slot_0_1").Sprite!.Name);

        // The play time at the top right.
        GameManager.instance.gameTime = 75;
        host.Step(3);
        Assert.Equal(GameTimeController.ParseTime(75), host.Get<TextField>("ui/play_time/time").Text);

        // Back to the wall the toolbox was opened from, carrying the chosen item.
        host.Tap("nav_back");
        _game.Settle();
        Assert.Equal("Room1Wall1", _game.Showing);
        Assert.Same(items[1], ToolboxManager.instance.GetSelectedGameItem());
        Assert.Empty(_game.Errors);
    }

    // ----- Cutscenes -----

    /// <summary>Plays the showing cutscene for a while, noting the order its pictures and subtitle lines appear in.</summary>
    private (List<string> Pictures, List<string> Lines) Watch(double seconds, string code, Action<double>? at = null)
    {
        var pictures = new List<string>();
        var lines = new List<string>();
        var table = Table(code);
        var scene = _game.Showing;
        for (var t = 0.0; t < seconds; t += 0.25)
        {
            at?.Invoke(t);
            Host.StepSeconds(0.25);
            if (_game.Showing != scene) break;
            var shown = Host.Find("pictures").Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
            Assert.True(shown.Count <= 1, $"two pictures at once: {string.Join(", ", shown)}");
            if (shown.Count == 1 && (pictures.Count == 0 || pictures[^1] != shown[0])) pictures.Add(shown[0]);
            foreach (var line in Host.Find("subtitles").Children.Where(c => c.ActiveSelf && c.Name != "plate"))
            {
                var text = line.GetComponent<TextField>()!;
                Assert.Equal(table[line.GetComponent<LocalizedTextController>()!.localizedString.key], text.Text);
                Assert.True(Host.Find("subtitles/plate").ActiveSelf, $"{line.Name} shows without its plate");
                AssertFits(text, $"{scene} {line.Name}");
                if (lines.Count == 0 || lines[^1] != line.Name) lines.Add(line.Name);
            }
        }
        return (pictures, lines);
    }

    [Fact]
    public void The_intro_shows_its_pictures_in_order_and_ends_in_the_first_wall_of_a_fresh_game()
    {
        Restart("ru");
        ToMenu();
        _game.Select(17);
        Assert.True(_game.Item(17).hasBeenCollected);
        TapUi("ui/buttons/continue");
        Assert.Equal("Intro1", _game.Showing);

        // Taps on the screen while it plays change nothing.
        var (pictures, lines) = Watch(31, "ru", t =>
        {
            if (t is 3 or 12.5) Host.TapAt(Vector3.Zero);
        });
        Assert.Equal("Intro1", _game.Showing);
        Assert.Equal(["picture_1", "picture_2", "picture_3", "picture_4", "picture_5"], pictures);
        Assert.Equal(Enumerable.Range(1, 6).Select(i => $"line_{i}"), lines);

        Host.StepSeconds(1.5);
        _game.Settle();
        Assert.Equal("Room1Wall1", _game.Showing);
        Assert.True(GlobalPrefsManager.instance!.HasBeenIntroShown());
        Assert.False(_game.Item(17).hasBeenCollected);
        Assert.Null(ToolboxManager.instance!.GetSelectedGameItem());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_intro_door_shuts_and_leaves_its_ghost_while_the_courier_asks_where_it_went()
    {
        ToMenu();
        TapUi("ui/buttons/continue");
        float Alpha(string path) => Host.Get<SpriteRenderer>("pictures/picture_3/" + path).Color.a;
        void AssertAlphas(float open, float shut, float light)
        {
            Assert.Equal(open, Alpha("door_open"), 3);
            Assert.Equal(shut, Alpha("door_shut"), 3);
            Assert.Equal(light, Alpha("door_light"), 3);
        }
        Host.StepSeconds(14);
        AssertAlphas(1, 0, 1);
        Assert.True(Host.Find("subtitles/line_3").ActiveSelf);
        Host.StepSeconds(3.5);
        AssertAlphas(0, 1, 0);
        Assert.True(Host.Find("subtitles/line_4").ActiveSelf);
        Host.StepSeconds(3.2);
        AssertAlphas(0, 0, 0);
        Assert.True(Host.Find("pictures/picture_3").ActiveSelf);
    }

    [Fact]
    public void The_outro_ends_in_the_credits_and_the_credits_in_the_menu()
    {
        Restart("zh");
        ToMenu();
        OddRoom.Flow.GameFlowManager.instance!.GoToScene("Outro1");
        _game.Settle();
        Assert.Equal("Outro1", _game.Showing);
        var (pictures, lines) = Watch(25, "zh");
        Assert.Equal(["picture_1", "picture_2", "picture_3", "picture_4"], pictures);
        Assert.Equal(Enumerable.Range(1, 5).Select(i => $"line_{i}"), lines);
        Assert.Equal("Outro1", _game.Showing);

        Host.StepSeconds(1.2);
        _game.Settle();
        Assert.Equal("EndingCredits", _game.Showing);
        AssertTextsIn("zh");
        Host.StepSeconds(9);
        Assert.Equal("EndingCredits", _game.Showing);
        Host.StepSeconds(1.5);
        _game.Settle();
        Assert.Equal("MainMenu", _game.Showing);
        Assert.Empty(_game.Errors);
    }
}
