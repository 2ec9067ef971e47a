/*
 * Drives the main menu, the settings page and the language selection in a headless GameWorld whose
 * scenes, sounds and items the constructor writes. Tests set prefs or game state, usually call
 * OpenMenu, invoke a controller method, and then read back the current scene, logged events,
 * playing sounds or stored prefs. Sounds, prefs and events are checked right after an action, but
 * a scene change shows only after further host steps. The managers, AppServices and
 * AdvertSdk.Provider are reached through statics, so Dispose has to reset the provider and shut
 * the services down for the next test.
 */
using ADs;
using OddRoom.Engine.Platform;
using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.Services.Sdk;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Flow;

public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// Each name serves as both clip name and sound name in the Sounds template. These sounds loop,
    /// unlike the click, so one that should be playing does not run out while a test steps the
    /// host.
    /// </summary>
    private static readonly string[] Music = ["MenuMusic", "GameMusic1", "IntroMusic1"];

    private readonly GameWorld _world = new();

    private sealed class ReadyProvider : IAdvertProvider
    {
        /// <summary>
        /// Counts the IsReady calls, so a test can tell that the provider was consulted even though
        /// no advert appeared.
        /// </summary>
        public int Asked { get; private set; }

        public bool IsReady(string placementId)
        {
            Asked++;
            return true;
        }
    }

    public MainMenuTests()
    {
        _world.Clip("click", 0.01);
        foreach (var m in Music) _world.Clip(m, 5);
        _world.Write("Templates/Sounds.yaml", "name: Sounds\ncomponents:\n  - type: AudioManager\n    sounds:\n      - {name: MenuClickSound, clip: click}\n"
            + string.Concat(Music.Select(m => $"      - {{name: {m}, clip: {m}, loop: true}}\n")));
        // These scenes hold a single marker object: the tests check only that the right scene name
        // gets loaded, not what is in it.
        foreach (var scene in new[] { "Room1Wall1", "Room1Wall3", "Intro1", "GameSettings", "HowToPlay", "Walkthrough", "AboutUs", "LanguageSelect" })
            _world.Write($"Scenes/{scene}.yaml", $"objects: [{{name: marker_{scene}}}]");
        _world.Write("Scenes/MainMenu.yaml", """
            objects:
              - name: menu
                components: [{type: MainMenuController}]
              - name: ads
                components: [{type: AdsController}]
            """);
        _world.Write("Scenes/Settings.yaml", """
            objects:
              - name: ui
                components: [{type: Canvas}]
                children:
                  - name: language
                    components:
                      - {type: Dropdown, options: [English, Čeština, Русский, Français, Español, 中文, Deutsch]}
                      - {type: LanguageSettingsController}
                  - name: volume
                    components:
                      - {type: Slider, minValue: 0, maxValue: 10}
                      - {type: VolumeController}
            """);
        // The item table has to exist before the item managers start, because start-up fails
        // without one.
        _world.Items(GameWorld.Item(1, collectable: true, collected: true));
        _world.StartItemManagers();
        _world.Runtime.Instantiate(_world.Runtime.Templates.Get("Sounds"));
        _world.Manager<GameFlowManager>();
        _world.Manager<Managers.AnalyticsManager>();
        // Without this flag the menu would hand over to LanguageSelect as soon as it loads, and
        // tests that expect to stay on the menu would fail.
        GlobalPrefsManager.SetHasBeenLanguageSelectShown();
        _world.Host.Step();
        AdvertSdk.Provider = new NoAdvertProvider();
    }

    public void Dispose()
    {
        // The provider is static, so a ReadyProvider left by one test would otherwise answer in
        // the next.
        AdvertSdk.Provider = new NoAdvertProvider();
        AppServices.Shutdown();
        _world.Dispose();
    }

    private void OpenMenu()
    {
        // The services start off the main thread; have them up before the menu's events.
        AppServices.CheckAndFixDependenciesAsync(_world.DataFolder, _world.Runtime.Log).GetAwaiter().GetResult();
        _world.Host.LoadScene("MainMenu");
        _world.Host.Step();
    }

    private MainMenuController Menu => _world.Host.Get<MainMenuController>("menu");

    private string Showing => _world.Runtime.Scenes.CurrentSceneName;

    /// <summary>
    /// Call OpenMenu first: it starts the services, and DefaultInstance is taken as non-null here.
    /// An event becomes "name/item", for example "start_game/start_game".
    /// </summary>
    private List<string> Events() => AppServices.DefaultInstance!.Events().Select(e => e["name"].AsString + "/" + e["item"].AsString).ToList();

    /// <summary>
    /// Throws when the Sounds template has no entry of that name, so a mistyped name fails the test
    /// rather than reading as silent.
    /// </summary>
    private bool Playing(string name) => AudioManager.instance!.sounds.First(s => s.name == name).source!.IsPlaying;

    [Fact]
    public void The_menu_stops_the_play_clock_and_plays_its_music_once()
    {
        // The clock is set running first, so the false below proves that the menu stopped it and
        // not that it had never started.
        GameManager.instance!.ResumeGameTime();
        OpenMenu();
        Assert.False(GameManager.instance.isGamePlaying);
        Assert.True(Playing("MenuMusic"));
        // The field is private, hence the reflection. The scene text gives the menu no reference
        // to the ads object, so finding the same instance here shows the controller located it by
        // itself.
        Assert.Same(_world.Host.Get<AdsController>("ads"), typeof(MainMenuController).GetField("adsController", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Menu));
    }

    [Fact]
    public void On_the_very_first_start_the_menu_hands_over_to_the_language_selection_directly()
    {
        // Undoes the flag set in the constructor, so the menu sees a first start. The scene is
        // loaded without OpenMenu, which leaves the services down; no events are read here.
        GlobalPrefsManager.instance!.prefs.hasBeenLanguageSelectShown = false;
        GlobalPrefsManager.instance.SavePrefs();
        _world.Host.LoadScene("MainMenu");
        _world.Host.Step();
        Assert.Equal("LanguageSelect", Showing);
        Assert.True(Playing("MenuMusic"));
    }

    [Fact]
    public void Continue_with_the_intro_shown_plays_game_music_enters_the_remembered_wall_and_logs_start_game()
    {
        GlobalPrefsManager.instance!.HasBeenIntroShown(true);
        // The list counts from zero, so index 2 is Room1Wall3, the scene expected at the end.
        GameFlowManager.instance!.SetSelectedScene(Constants.ROOM1_SCENES[2]);
        OpenMenu();
        Menu.StartGame();
        // The click comes first and is cut at once by the music switch, which stops every voice.
        Assert.False(Playing("MenuClickSound"));
        Assert.True(Playing("GameMusic1"));
        Assert.True(GameManager.instance!.isGamePlaying);
        Assert.Equal(["start_game/start_game"], Events());
        _world.Host.Step(2);
        Assert.Equal("Room1Wall3", Showing);
    }

    [Fact]
    public void Continue_without_the_intro_plays_the_intro_instead()
    {
        // The constructor sets only the language flag, so the intro still counts as not shown and
        // StartGame takes the intro branch.
        OpenMenu();
        Menu.StartGame();
        Assert.True(Playing("IntroMusic1"));
        _world.Host.Step(2);
        Assert.Equal("Intro1", Showing);
    }

    [Fact]
    public void New_game_resets_progress_before_the_intro_and_logs_start_new_game()
    {
        // The flag and the used item give the reset something to undo; on a fresh game the checks
        // below would pass even if StartNewGame reset nothing.
        GlobalPrefsManager.instance!.HasBeenIntroShown(true);
        var item = GameManager.instance!.FindGameItemById(1)!;
        item.hasBeenUsed = true;
        item.Update();
        OpenMenu();
        Menu.StartNewGame();
        // Reads the save file instead of the items in memory, and does so before any host step:
        // the reset must be on disk by the time StartNewGame returns.
        var saved = Engine.Storage.JsonRecords.Deserialize<DataWrapper<List<GameItem>>>(File.ReadAllText(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS)))!.data!;
        Assert.DoesNotContain(saved, i => i.hasBeenUsed);
        Assert.False(GlobalPrefsManager.instance.HasBeenIntroShown());
        Assert.Equal(["start_new_game/start_new_game"], Events());
        _world.Host.Step(2);
        Assert.Equal("Intro1", Showing);
    }

    /// <summary>
    /// The first value is a public method of MainMenuController looked up by name at run time.
    /// Renaming a method still compiles, but its case then fails on a null lookup.
    /// </summary>
    [Theory]
    [InlineData("OpenSettings", "GameSettings", "settings")]
    [InlineData("OpenHowToPlay", "HowToPlay", "open_how_to_play")]
    [InlineData("OpenWalkthrough", "Walkthrough", "open_walkthrough")]
    [InlineData("AboutUs", "AboutUs", "about_us")]
    public void Each_page_action_clicks_loads_its_page_and_logs_its_event(string action, string scene, string analyticsEvent)
    {
        OpenMenu();
        // Only the value in memory is set. Reading 9 back from the prefs after the action shows
        // that leaving the menu saved the play time.
        GameManager.instance!.gameTime = 9;
        typeof(MainMenuController).GetMethod(action)!.Invoke(Menu, null);
        // Check this before stepping: the click lasts 0.01 s and does not loop.
        Assert.True(Playing("MenuClickSound"));
        Assert.Equal(9, GlobalPrefsManager.instance!.GetGameTime());
        Assert.Equal([analyticsEvent + "/" + analyticsEvent], Events());
        _world.Host.Step(2);
        Assert.Equal(scene, Showing);
    }

    [Fact]
    public void The_walkthrough_link_opens_the_configured_url_with_no_sound_and_no_event()
    {
        var opener = new RecordingUrlOpener();
        _world.Runtime.Platform.UrlOpener = opener;
        OpenMenu();
        Menu.OpenWalkthroughUrl();
        Assert.False(Playing("MenuClickSound"));
        Assert.Empty(Events());
        // The expected count follows the build settings: one opened address when a URL is
        // configured, none when it is empty.
        Assert.Equal(BuildSettings.Current.walkthroughUrl.Length > 0 ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void With_an_advert_ready_the_policy_still_shows_none_and_runs_the_action_once()
    {
        // Being asked once proves that readiness was looked up, while the single event proves the
        // action ran once and was not repeated by the advert path.
        var provider = new ReadyProvider();
        AdvertSdk.Provider = provider;
        OpenMenu();
        Menu.OpenSettings();
        Assert.Equal(1, provider.Asked);
        Assert.Equal(["settings/settings"], Events());
        Assert.DoesNotContain(_world.Host.Log.Lines, l => l.Text.Contains("Basic add is not ready", StringComparison.Ordinal));

        // The same menu must notice the swapped provider, so it has to be read at the time of the
        // action. With no advert ready the refusal is logged and the action still runs, which
        // makes two events in all.
        AdvertSdk.Provider = new NoAdvertProvider();
        Menu.AboutUs();
        Assert.Contains(_world.Host.Log.Lines, l => l.Text == "Basic add is not ready! Try it later!");
        Assert.Equal(2, Events().Count);
    }

    /// <summary>
    /// The indexes are positions in the dropdown options of the Settings scene: English 0, Čeština
    /// 1, Français 3, 中文 5. The unknown code "xx" falls back to 0. Reordering those options means
    /// changing these numbers too.
    /// </summary>
    [Theory]
    [InlineData("zh", 5)]
    [InlineData("fr", 3)]
    [InlineData("cs", 1)]
    [InlineData("xx", 0)]
    public void The_settings_list_shows_the_stored_language_at_its_own_index(string code, int index)
    {
        GlobalPrefsManager.instance!.prefs.language = code;
        GlobalPrefsManager.instance.SavePrefs();
        _world.Host.LoadScene("Settings");
        Assert.Equal(index, _world.Host.Get<Dropdown>("ui/language").Value);
    }

    [Fact]
    public void Choosing_a_list_entry_stores_its_language_and_the_slider_scales_the_volume()
    {
        // The slider runs from 0 to 10 and the volume from 0 to 1, so 0.3 shows as 3, and setting
        // 5 below stores 0.5.
        GlobalPrefsManager.instance!.SetVolume(0.3f);
        _world.Host.LoadScene("Settings");
        var saves = 0;
        GlobalPrefsManager.instance.OnGlobalPrefsChanged += _ => saves++;
        var slider = _world.Host.Get<Slider>("ui/volume");
        Assert.Equal(3f, slider.Value, 4);
        Assert.Equal(0, saves);

        slider.Value = 5;
        Assert.Equal(0.5f, GlobalPrefsManager.instance.GetVolume(), 4);
        // Index 6 is Deutsch, the last option in the list.
        _world.Host.Get<Dropdown>("ui/language").Value = 6;
        Assert.Equal(OddRoom.Interaction.LocalizationManager.Language.GERMAN, GlobalPrefsManager.GetLanguage());
    }

    [Fact]
    public void A_language_button_stores_its_code_marks_the_selection_done_and_returns_to_the_menu()
    {
        GlobalPrefsManager.instance!.prefs.hasBeenLanguageSelectShown = false;
        var select = _world.Runtime.CreateObject("select").AddComponent<LanguageSelectController>();
        select.OnSelectLanguage("ru");
        Assert.Equal(OddRoom.Interaction.LocalizationManager.Language.RUSSIAN, GlobalPrefsManager.GetLanguage());
        Assert.True(GlobalPrefsManager.instance.HasBeenLanguageSelectShown());
        // An unknown code is not refused: it replaces the Russian just stored with English.
        select.OnSelectLanguage("klingon");
        Assert.Equal(OddRoom.Interaction.LocalizationManager.Language.ENGLISH, GlobalPrefsManager.GetLanguage());
        // MainMenu stays on screen because the selection is now marked done; with the flag still
        // false the menu would go straight back to LanguageSelect.
        _world.Host.Step(2);
        Assert.Equal("MainMenu", Showing);
    }
}
