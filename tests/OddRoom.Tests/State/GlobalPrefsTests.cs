/*
 * Checks the player's settings and progress flags kept by GlobalPrefsManager: their defaults,
 * their life across runs, and the exact file they are saved in. Some calls go to the manager
 * instance and others are static, but they work on the same stored record. Questions are answered
 * from the file as it stands, so a test can write the file directly and then ask the manager.
 * Tests that check the file's text after a save step the host first.
 */
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.State;

public sealed class GlobalPrefsTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_first_start_has_full_volume_english_and_no_language_selection_yet()
    {
        var m = _world.Manager<GlobalPrefsManager>();
        Assert.Equal(1f, m.GetVolume());
        Assert.Equal(LocalizationManager.Language.ENGLISH, GlobalPrefsManager.GetLanguage());
        Assert.False(m.HasBeenLanguageSelectShown());
        Assert.False(m.HasBeenIntroShown());
        // Asking for settings must not save them: the answers above are defaults, and no file
        // appears.
        Assert.False(File.Exists(_world.SavePath(Constants.GLOBAL_PREFS)));
    }

    [Fact]
    public void The_volume_survives_a_restart_and_reads_zero_while_sounds_are_off()
    {
        // No frame step follows before Shutdown, so the volume has to outlast the run without one.
        _world.Manager<GlobalPrefsManager>().SetVolume(0.5f);
        // A second run over the same data folder.
        _world.Runtime.Shutdown();
        _world.Runtime.MakeCurrent();
        var again = _world.Manager<GlobalPrefsManager>();
        Assert.Equal(0.5f, again.GetVolume());
        again.SetSoundsEnabled(false);
        Assert.Equal(0f, again.GetVolume());
        // Switching sounds off hides the volume but does not overwrite it: GetVolume gives 0 while
        // the record still holds 0.5 for when sounds return.
        Assert.Equal(0.5f, again.prefs.soundsVolume);
    }

    [Fact]
    public void Clearing_player_data_keeps_language_volume_and_the_selection_flag()
    {
        var m = _world.Manager<GlobalPrefsManager>();
        m.SetVolume(0.3f);
        GlobalPrefsManager.SetLanguage(LocalizationManager.Language.GERMAN);
        GlobalPrefsManager.SetHasBeenLanguageSelectShown();
        m.HasBeenIntroShown(true);
        m.SetGameTime(99);

        // Splits the record in two: the intro flag and play time go back to their defaults, while
        // volume, language and the selection flag stay.
        GlobalPrefsManager.ClearGamePlayerData();

        Assert.False(m.HasBeenIntroShown());
        Assert.Equal(0, m.GetGameTime());
        Assert.Equal(0.3f, m.GetVolume());
        Assert.Equal(LocalizationManager.Language.GERMAN, GlobalPrefsManager.GetLanguage());
        Assert.True(m.HasBeenLanguageSelectShown());
    }

    [Fact]
    public void Questions_reread_the_file_so_a_change_by_any_route_is_seen()
    {
        var m = _world.Manager<GlobalPrefsManager>();
        // Written after the manager was created and without telling it. A manager answering from a
        // cached record would still report false, English and 0.
        File.WriteAllText(_world.SavePath(Constants.GLOBAL_PREFS), """{"data":{"hasBeenIntroShown":true,"language":"ru","gameTime":12}}""");
        Assert.True(m.HasBeenIntroShown());
        Assert.Equal(LocalizationManager.Language.RUSSIAN, GlobalPrefsManager.GetLanguage());
        Assert.Equal(12f, m.GetGameTime());
    }

    [Fact]
    public void An_unknown_language_code_reads_as_english_and_is_stored_as_en()
    {
        File.WriteAllText(_world.SavePath(Constants.GLOBAL_PREFS), """{"data":{"language":"xx"}}""");
        _world.Manager<GlobalPrefsManager>();
        Assert.Equal(LocalizationManager.Language.ENGLISH, GlobalPrefsManager.GetLanguage());
        // Reading xx as English leaves the file alone in this test. Setting the language is what
        // puts a known code in its place.
        GlobalPrefsManager.SetLanguage(LocalizationManager.Language.ENGLISH);
        _world.Host.Step();
        Assert.Contains("\"language\":\"en\"", File.ReadAllText(_world.SavePath(Constants.GLOBAL_PREFS)), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_save_raises_the_change_event_with_the_saved_record()
    {
        var m = _world.Manager<GlobalPrefsManager>();
        var seen = new List<float>();
        m.OnGlobalPrefsChanged += p => seen.Add(p.soundsVolume);
        m.SetVolume(0.2f);
        m.SetVolume(0.7f);
        // No step is needed before this check: the event is raised within each setter call, once
        // per save.
        Assert.Equal([0.2f, 0.7f], seen);
    }

    [Fact]
    public void The_record_is_written_with_its_six_fields_in_order()
    {
        _world.Manager<GlobalPrefsManager>().SavePrefs();
        _world.Host.Step();
        // An added, renamed or moved field fails this comparison, as does a changed default. The
        // float volume 1 is written without a decimal point.
        Assert.Equal(
            """{"data":{"hasBeenIntroShown":false,"gameTime":0,"soundsEnabled":true,"soundsVolume":1,"language":"en","hasBeenLanguageSelectShown":false}}""",
            File.ReadAllText(_world.SavePath(Constants.GLOBAL_PREFS)));
    }
}
