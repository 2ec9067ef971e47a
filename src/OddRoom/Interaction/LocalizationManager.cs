using OddRoom.State;

namespace OddRoom.Interaction;

/// <summary>
/// All seven text tables, loaded once, and look-ups in the language the global preferences hold
/// at the moment of the look-up. A missing key answers none; there is no fallback.
/// </summary>
public sealed class LocalizationManager
{
    public enum Language
    {
        ENGLISH = 0,
        CZECH = 1,
        RUSSIAN = 2,
        CHINESEE = 3,
        FRENCH = 4,
        SPANISH = 5,
        GERMAN = 6,
    }

    private const string ENGLISH_LOCALIZATION = "localization_en.csv";
    private const string CZECH_LOCALIZATION = "localization_cs.csv";
    private const string GERMAN_LOCALIZATION = "localization_de.csv";
    private const string FRENCH_LOCALIZATION = "localization_fr.csv";
    private const string SPAIN_LOCALIZATION = "localization_es.csv";
    private const string RUSSIAN_LOCALIZATION = "localization_ru.csv";
    private const string CHINESEE_LOCALIZATION = "localization_zh.csv";

    private static LocalizationManager? instance;

    public Language currentLanguage;
    private bool isInit;
    private Dictionary<string, string> enLocalization = new();
    private Dictionary<string, string> csLocalization = new();
    private Dictionary<string, string> deLocalization = new();
    private Dictionary<string, string> frLocalization = new();
    private Dictionary<string, string> esLocalization = new();
    private Dictionary<string, string> ruLocalization = new();
    private Dictionary<string, string> zhLocalization = new();

    private LocalizationManager() { }

    public bool IsInit => isInit;

    /// <summary>The manager, created and loaded on the first call.</summary>
    public static LocalizationManager GetInstance()
    {
        if (instance is not null) return instance;
        instance = new LocalizationManager();
        instance.Load();
        return instance;
    }

    /// <summary>Forgets the loaded tables (a new run in the same process, as tests make).</summary>
    public static void Reset() => instance = null;

    public string? GetLocalizedValue(string key)
    {
        currentLanguage = GlobalPrefsManager.GetLanguage();
        return GetLocalizedValue(key, currentLanguage);
    }

    /// <summary>The text of a key in a given language, whatever the preferences hold (the first start shows its question in the player's language before any is chosen).</summary>
    public string? GetLocalizedValue(string key, Language language)
    {
        var table = language switch
        {
            Language.CZECH => csLocalization,
            Language.RUSSIAN => ruLocalization,
            Language.CHINESEE => zhLocalization,
            Language.FRENCH => frLocalization,
            Language.SPANISH => esLocalization,
            Language.GERMAN => deLocalization,
            _ => enLocalization,
        };
        return key is not null && table.TryGetValue(key, out var text) ? text : null;
    }

    public static Language StringToLanguage(string? language) => language switch
    {
        "en" => Language.ENGLISH,
        "cs" => Language.CZECH,
        "ru" => Language.RUSSIAN,
        "zh" => Language.CHINESEE,
        "fr" => Language.FRENCH,
        "es" => Language.SPANISH,
        "de" => Language.GERMAN,
        _ => Language.ENGLISH,
    };

    /// <summary>Every text of every table, for collecting the characters the fonts must hold.</summary>
    public IEnumerable<string> AllTexts() =>
        new[] { enLocalization, csLocalization, deLocalization, frLocalization, esLocalization, ruLocalization, zhLocalization }.SelectMany(t => t.Values);

    private void Load()
    {
        enLocalization = DataUtils.ReadSimpleCsvFile(ENGLISH_LOCALIZATION);
        csLocalization = DataUtils.ReadSimpleCsvFile(CZECH_LOCALIZATION);
        deLocalization = DataUtils.ReadSimpleCsvFile(GERMAN_LOCALIZATION);
        frLocalization = DataUtils.ReadSimpleCsvFile(FRENCH_LOCALIZATION);
        esLocalization = DataUtils.ReadSimpleCsvFile(SPAIN_LOCALIZATION);
        ruLocalization = DataUtils.ReadSimpleCsvFile(RUSSIAN_LOCALIZATION);
        zhLocalization = DataUtils.ReadSimpleCsvFile(CHINESEE_LOCALIZATION);
        isInit = true;
    }
}
