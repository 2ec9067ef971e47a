using OddRoom.Engine.Core;
using OddRoom.Interaction;

namespace OddRoom.State;

/// <summary>Handler of <see cref="GlobalPrefsManager.OnGlobalPrefsChanged"/>.</summary>
public delegate void GlobalPrefsChangedAction(GlobalPrefs prefs);

/// <summary>
/// Owns the global preferences. Questions about the flags, the language and the play time re-read
/// the file, so a value written by any route is seen at once; the volume comes from memory. Every
/// change is saved at once and announced.
/// </summary>
public sealed class GlobalPrefsManager : KeptManager<GlobalPrefsManager>
{
    public GlobalPrefs prefs = new();

    public event GlobalPrefsChangedAction? OnGlobalPrefsChanged;

    protected override void OnManagerCreate()
    {
        ReloadPrefs();
    }

    public void ReloadPrefs() => prefs = DataUtils.LoadDataJson<GlobalPrefs>(Constants.GLOBAL_PREFS) ?? new GlobalPrefs();

    public void SavePrefs()
    {
        DataUtils.SaveDataJson(Constants.GLOBAL_PREFS, prefs);
        OnGlobalPrefsChanged?.Invoke(prefs);
    }

    public bool HasBeenIntroShown()
    {
        ReloadPrefs();
        return prefs.hasBeenIntroShown;
    }

    public void HasBeenIntroShown(bool shown)
    {
        prefs.hasBeenIntroShown = shown;
        SavePrefs();
    }

    public void SetSoundsEnabled(bool enabled)
    {
        prefs.soundsEnabled = enabled;
        SavePrefs();
    }

    public void SetVolume(float volume)
    {
        prefs.soundsVolume = volume;
        SavePrefs();
    }

    /// <summary>The volume, 0 when sounds are off; from memory, without reloading.</summary>
    public float GetVolume() => prefs.soundsEnabled ? prefs.soundsVolume : 0f;

    public static LocalizationManager.Language GetLanguage()
    {
        if (instance is null) return LocalizationManager.Language.ENGLISH;
        instance.ReloadPrefs();
        return LocalizationManager.StringToLanguage(instance.prefs.language);
    }

    public static void SetLanguage(LocalizationManager.Language language)
    {
        if (instance is null) return;
        instance.prefs.language = language switch
        {
            LocalizationManager.Language.CZECH => "cs",
            LocalizationManager.Language.RUSSIAN => "ru",
            LocalizationManager.Language.CHINESEE => "zh",
            LocalizationManager.Language.FRENCH => "fr",
            LocalizationManager.Language.SPANISH => "es",
            LocalizationManager.Language.GERMAN => "de",
            _ => "en",
        };
        instance.SavePrefs();
    }

    public float GetGameTime()
    {
        ReloadPrefs();
        return prefs.gameTime;
    }

    public void SetGameTime(float gameTime)
    {
        prefs.gameTime = gameTime;
        SavePrefs();
    }

    public bool HasBeenLanguageSelectShown()
    {
        ReloadPrefs();
        return prefs.hasBeenLanguageSelectShown;
    }

    public static void SetHasBeenLanguageSelectShown()
    {
        if (instance is null) return;
        instance.prefs.hasBeenLanguageSelectShown = true;
        instance.SavePrefs();
    }

    /// <summary>Forgets the player's progress (intro flag, play time); volume, language and the language-selection flag stay.</summary>
    public static void ClearGamePlayerData()
    {
        if (instance is null) return;
        instance.ReloadPrefs();
        instance.prefs.hasBeenIntroShown = false;
        instance.prefs.gameTime = 0;
        instance.SavePrefs();
    }
}
