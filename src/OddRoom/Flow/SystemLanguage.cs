using System.Globalization;

namespace OddRoom.Flow;

/// <summary>
/// Which of the game's seven languages the system speaks, for the first start's language screen.
/// The user interface culture decides (on Linux it comes from LC_ALL, LC_MESSAGES and LANG); when
/// the runtime could not tell (the invariant culture), the locale variables are read directly. A
/// language the game has not got, or none at all, is English.
/// </summary>
public static class SystemLanguage
{
    /// <summary>The codes of the game's languages.</summary>
    public static readonly IReadOnlyList<string> Codes = ["en", "cs", "ru", "zh", "fr", "es", "de"];

    public const string Fallback = "en";

    /// <summary>The system's language, as the running process sees it.</summary>
    public static string Detect() => Detect(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable);

    public static string Detect(CultureInfo culture, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(culture.Name)) return CodeOf(culture) ?? Fallback;
        // The POSIX order: the first of these that is set wins.
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (!string.IsNullOrEmpty(value)) return CodeOfLocaleName(value) ?? Fallback;
        }
        return Fallback;
    }

    /// <summary>The game's code for a culture's language, or none.</summary>
    public static string? CodeOf(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName.ToLowerInvariant();
        return Codes.Contains(code) ? code : null;
    }

    /// <summary>The game's code for a locale name such as "ru_RU.UTF-8", "zh_CN" or "de", or none ("C", "POSIX", another language).</summary>
    public static string? CodeOfLocaleName(string name)
    {
        var end = name.IndexOfAny(['_', '-', '.', '@']);
        var code = (end < 0 ? name : name[..end]).ToLowerInvariant();
        return Codes.Contains(code) ? code : null;
    }
}
