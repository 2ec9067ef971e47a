namespace OddRoom.State;

/// <summary>The player's own settings and first-start flags, saved as "global-prefs.json".</summary>
public sealed class GlobalPrefs
{
    public bool hasBeenIntroShown;
    public float gameTime;
    public bool soundsEnabled = true;
    public float soundsVolume = 1f;
    public string language = "en";
    public bool hasBeenLanguageSelectShown;

    public GlobalPrefs(bool hasBeenIntroShown, float gameTime, bool soundsEnabled, float soundsVolume, string language, bool hasBeenLanguageSelectShown)
    {
        this.hasBeenIntroShown = hasBeenIntroShown;
        this.gameTime = gameTime;
        this.soundsEnabled = soundsEnabled;
        this.soundsVolume = soundsVolume;
        this.language = language;
        this.hasBeenLanguageSelectShown = hasBeenLanguageSelectShown;
    }

    /// <summary>The defaults: no intro yet, no play time, sound on at full volume, English.</summary>
    public GlobalPrefs() { }
}
