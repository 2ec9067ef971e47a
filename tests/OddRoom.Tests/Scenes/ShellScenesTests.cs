/*
 * Drives the menu, its pages, the language screen and the toolbox through a RealGame, and measures
 * every shell text, including cutscene subtitles, in seven languages. Each test starts with the
 * game from the constructor; Restart replaces it when a certain language, or none, is needed, and
 * ToMenu then runs past the splash. Expected texts come from Table, which reads the localisation
 * files directly instead of asking the game, so a wrong lookup in the game shows up as a
 * difference. AssertTextsIn compares the active texts with that table, and AssertFits measures a
 * laid-out text against its box.
 */
using System.Numerics;
using OddRoom.Cutscenes;
using OddRoom.Engine.Core;
using OddRoom.Engine.Platform;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Sequencing;
using OddRoom.Engine.UI;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Scenes;

/// <summary>The screens around the room, played through the real game: the menu's pages and the toolbox (the cutscenes have their own tests), and every text of them.</summary>
public sealed class ShellScenesTests : IDisposable
{
    /// <summary>
    /// The order matters: it is the order of the settings list, so an index here is the dropdown's
    /// value (ru is 2, zh is 5). It also supplies the cases of the fitting test.
    /// </summary>
    private static readonly string[] ListLanguages = ["en", "cs", "ru", "fr", "es", "zh", "de"];

    private RealGame _game;

    public ShellScenesTests() => _game = new RealGame();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up through the field on each use, so it follows Restart to the new game. A host kept
    /// in a local from before a restart would belong to the disposed one.
    /// </summary>
    private Engine.Hosting.HeadlessHost Host => _game.Host;

    /// <summary>
    /// Null starts the game with no language chosen, which is how a first start is played.
    /// </summary>
    private void Restart(string? language)
    {
        _game.Dispose();
        _game = new RealGame(language);
    }

    private void ToMenu()
    {
        // Long enough for the splash to give way. With no language chosen the game ends up at the
        // language screen, not the menu.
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
        // Guards the loop: a scene without any active localised text would otherwise pass without
        // a single comparison.
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var key = t.localizedString.key;
            // Checked before the lookup, so that an unknown key is reported with its object's path
            // instead of a bare dictionary exception.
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
        // Until a language is chosen, the screen shows its texts in English.
        AssertTextsIn("en");
        // The buttons name the languages in their own words, in the table's order of codes.
        var en = Table("en");
        foreach (var code in new[] { "en", "cs", "ru", "zh", "fr", "es", "de" })
            Assert.Equal(en["lang_" + code], Host.Get<TextField>($"ui/panel/languages/{code}/label").Text);

        TapUi("ui/panel/languages/ru");
        Assert.Equal("MainMenu", _game.Showing);
        // The tap must store the choice as well as show it; the flag checked next records that the
        // language screen has had its turn.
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
        // The title proves that the right page opened; the call after it covers the page's other
        // localised texts.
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
        // Swapped in before the tap, so that the address is recorded here and not handed to a
        // browser.
        _game.Runtime.Platform.UrlOpener = opener;
        ToMenu();
        TapUi("ui/buttons/walkthrough");
        TapUi("page/video");
        // Fails both when nothing was opened and when one tap opened more than one address.
        var url = Assert.Single(opener.Opened);
        Assert.Equal(BuildSettings.Current.walkthroughUrl, url);
        Assert.StartsWith("https://", url, StringComparison.Ordinal);
        // Opening the video must leave the player on the same page.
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
        // Index 5 in the list's order is zh, the language this game was started with.
        Assert.Equal(5, dropdown.Value);
        Assert.Equal(en["lang_zh"], Host.Get<TextField>("page/language_row/dropdown/caption").Text);

        TapUi("page/language_row/dropdown");
        Assert.True(dropdown.IsExpanded);
        // Items are numbered from zero, so Item 2 is ru. The open list hangs under the page and
        // not under the dropdown, hence the path.
        TapUi("page/Dropdown List/Item 2");
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(LocalizationManager.Language.RUSSIAN, GlobalPrefsManager.GetLanguage());

        TapUi("page/back");
        Assert.Equal("MainMenu", _game.Showing);
        // The menu is loaded after the choice, so it has to come up in Russian without a restart.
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
        // The slider counts whole tenths from the stored fraction: a volume of 0.5 stands at 5.
        Assert.Equal(GlobalPrefsManager.instance!.GetVolume() * 10, slider.Value);

        // The pointer maps onto the groove, the handle's area.
        var groove = Host.Get<RectTransform>("page/volume_row/slider/handle_area").CanvasRect;
        // Turns a fraction of the groove's width into a screen point at its middle height: 0 is
        // the left end and 1 the right.
        Vector2 At(float fraction) => _game.Runtime.UI.CanvasToScreen(new Vector2(groove.X + groove.Width * fraction, groove.Center.Y));
        // 31% along the groove is 3.1 on a scale of ten, which must snap to 3 and store 0.3.
        Host.Input.PointerPosition = At(0.31f);
        // The button is held down by hand and not tapped, so the press lasts across frames and the
        // next move is a drag.
        Host.Input.IsPrimaryHeld = true;
        Host.Step();
        Assert.Equal(3, slider.Value);
        Assert.Equal(0.3f, GlobalPrefsManager.instance.GetVolume(), 4);
        // Still the same drag: 68% is 6.8, which rounds up to 7, so the stored volume becomes 0.7.
        // Cutting off the fraction would give 6.
        Host.MovePointer(At(0.68f));
        Host.Release();
        Assert.Equal(0.7f, GlobalPrefsManager.instance.GetVolume(), 4);
        // The handle sits where the value is.
        Assert.Equal(0.7f, Host.Get<RectTransform>("page/volume_row/slider/handle_area/handle").AnchorMin.X, 4);

        TapUi("page/back");
        TapUi("ui/buttons/settings");
        // The page has been left and opened again, so this value comes from the stored volume and
        // not from the earlier slider.
        Assert.Equal(7, Host.Get<Slider>("page/volume_row/slider").Value);
        Assert.Empty(_game.Errors);
    }

    public static TheoryData<string> Languages() => new(ListLanguages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_shell_fits_its_box_and_has_its_glyphs(string code)
    {
        Restart(code);
        foreach (var scene in new[] { "MainMenu", "LanguageSelect", "GameSettings", "HowToPlay", "Walkthrough", "AboutUs", "Toolbox", "Intro1", "Outro1", "EndingCredits" })
        {
            // Scenes are loaded directly, without a way through the menu, and get two frames
            // before their texts are measured.
            Host.LoadScene(scene);
            Host.Step(2);
            // The cutscenes' subtitle field shows each line of the sequence in turn: every one must fit.
            var subtitle = _game.Runtime.FindByPath("subtitles/panel/text")?.GetComponent<LocalizedTextController>();
            // The keys are read from the sequence's subtitle clips, so no cutscene has to be
            // played through. Scenes without a subtitle field are not asked for a sequence.
            var lines = subtitle is null ? [] : Host.Get<SequencePlayer>("sequence").GetClipBehaviours("subtitles").Cast<SubtitleBehaviour>().Select(b => b.localizedKey).ToList();
            // Field and lines must come together: a cutscene whose track gave no lines would
            // otherwise skip the loop and pass.
            Assert.Equal(subtitle is not null, lines.Count > 0);
            foreach (var key in lines)
            {
                // Puts the line into the real field, so it is measured with that field's own font,
                // size and box.
                subtitle!.UpdateKey(key);
                var field = subtitle.GetComponent<TextField>()!;
                Assert.False(string.IsNullOrEmpty(field.Text), $"{scene} has no {code} text for {key}");
                AssertFits(field, $"{scene} {key} in {code}");
            }
            // Takes the last line out of the field again before the scene's remaining texts are
            // gathered.
            subtitle?.UpdateKey("");

            // Hidden texts are included, since they too must fit once they are shown.
            var texts = _game.Runtime.FindAll<TextField>(includeInactive: true).Where(t => !string.IsNullOrEmpty(t.Text)).ToList();
            Assert.NotEmpty(texts);
            // Only active texts must have content. The subtitle field is left out, as its lines
            // were checked one by one above.
            var shown = _game.Runtime.FindAll<LocalizedTextController>().Where(t => t != subtitle);
            Assert.All(shown, t => Assert.False(string.IsNullOrEmpty(t.GetComponent<TextField>()!.Text), $"{scene} {t.Object.Path} is empty"));
            foreach (var text in texts) AssertFits(text, $"{scene} {text.Object.Path} in {code}");
        }
        Assert.Empty(_game.Errors);
    }

    private static void AssertFits(TextField text, string what)
    {
        // Width and height may exceed the box by half a unit: in a box 200 wide, 200.4 passes and
        // 200.6 fails.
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
        // The room is entered first because the toolbox's back button is expected to return to
        // this wall at the end.
        _game.Enter("Room1Wall1");
        // Fifteen items fill the three rows of five slots that the loop below visits.
        var collectable = GameManager.instance!.GetGameItems().Where(i => i.isCollectable).Take(15).ToList();
        foreach (var item in collectable)
        {
            item.hasBeenCollected = true;
            // The flag is set directly, without a pickup in the scene, and the item is then
            // updated before the toolbox is asked for its contents.
            item.Update();
        }
        // The order of this list decides the slots: entry i is expected in slot i.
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
            // Slots are named by row and column, both from zero: item 7 is in slot_1_2, as 7 / 5 =
            // 1 and 7 % 5 = 2.
            var slot = $"slots/slot_{i / 5}_{i % 5}";
            var picture = host.Get<SpriteRenderer>(slot + "/holder/item");
            Assert.Same(items[i].GetActualSprite(), picture.Sprite);
            // The picture stays inside its slot's frame, however tall it is drawn.
            var frame = host.Get<SpriteRenderer>(slot).Bounds;
            var b = picture.Bounds;
            Assert.True(b.Min.X >= frame.Min.X && b.Max.X <= frame.Max.X && b.Min.Y >= frame.Min.Y && b.Max.Y <= frame.Max.Y,
                $"{items[i].name} ({picture.Sprite!.Name}) reaches out of its slot");
            // Nothing has been selected yet, so every slot must wear the plain frame.
            Assert.Equal("ui_slot", host.Get<SpriteRenderer>(slot).Sprite!.Name);
        }

        // Row 0, column 1 is the second item, items[1].
        host.Tap("slots/slot_0_1");
        Assert.Same(items[1], ToolboxManager.instance.GetSelectedGameItem());
        Assert.Equal(en[items[1].localizationKey], host.Get<TextField>("ui/title/text").Text);
        // The selected frame is read only after another frame has run; the selection and the title
        // are checked straight after the tap.
        host.Step();
        Assert.Equal("ui_slot_selected", host.Get<SpriteRenderer>("slots/slot_0_1").Sprite!.Name);

        // The play time at the top right.
        GameManager.instance.gameTime = 75;
        // Gives the clock text a few frames to pick up the time set by hand.
        host.Step(3);
        Assert.Equal(GameTimeController.ParseTime(75), host.Get<TextField>("ui/play_time/time").Text);

        // Back to the wall the toolbox was opened from, carrying the chosen item.
        host.Tap("nav_back");
        _game.Settle();
        Assert.Equal("Room1Wall1", _game.Showing);
        // The selection must outlive the toolbox scene, because the player uses the item back in
        // the room.
        Assert.Same(items[1], ToolboxManager.instance.GetSelectedGameItem());
        Assert.Empty(_game.Errors);
    }
}
