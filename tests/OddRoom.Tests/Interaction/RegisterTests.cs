using System.Text.RegularExpressions;
using OddRoom.Tests.Design;

namespace OddRoom.Tests.Interaction;

/// <summary>
/// Each table speaks to the player in one voice, the familiar one that the in-game cards, books
/// and Ilvara use: tu, ty, du, tú and ty; no text switches to the polite plural.
/// </summary>
public sealed partial class RegisterTests
{
    private static IEnumerable<(string Key, string Text)> Entries(string code) =>
        File.ReadAllLines(Path.Combine(DesignFiles.RepoRoot, "assets", "GameData", $"localization_{code}.csv"))
            .Select(l => l.Split('|', 2)).Where(p => p.Length == 2).Select(p => (p[0], p[1]));

    // The polite forms, as whole words: the pronouns, and the plural imperatives where they can be
    // told: in French a sentence opening on "-ez", in Russian verbs on "-йте" and "-ите" (but the
    // nouns of the table that end so, such as "плите").
    [GeneratedRegex(@"(?<!\p{L})(vous|votre|vos)(?!\p{L})|(?:^|[.!?:;] |\\n)\p{Lu}\p{Ll}*ez(?!\p{L})", RegexOptions.IgnoreCase)]
    private static partial Regex FrenchPolite();

    [GeneratedRegex(@"(?<!\p{L})(вы|вас|вам|вами|ваш\p{L}*|\p{L}+йте|(?!плите)\p{L}+ите)(?!\p{L})", RegexOptions.IgnoreCase)]
    private static partial Regex RussianPolite();

    [GeneratedRegex(@"(?<!\p{L})(vy|vás|vám|vámi|váš|vaše|vaši|vašeho|vašemu|vaším|vašich)(?!\p{L})", RegexOptions.IgnoreCase)]
    private static partial Regex CzechPolite();

    [GeneratedRegex(@"(?<!\p{L})(usted|ustedes)(?!\p{L})", RegexOptions.IgnoreCase)]
    private static partial Regex SpanishPolite();

    // "Sie" and "Ihr..." in capitals inside a sentence are the polite address ("sie" is she or they).
    [GeneratedRegex(@"(?<=\p{Ll}[,;]? )(Sie|Ihnen|Ihre?[mnrs]?)(?!\p{L})")]
    private static partial Regex GermanPolite();

    public static TheoryData<string> Tables() => new() { "fr", "ru", "cs", "es", "de" };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_player_is_addressed_in_the_familiar_register_throughout(string code)
    {
        var polite = code switch
        {
            "fr" => FrenchPolite(),
            "ru" => RussianPolite(),
            "cs" => CzechPolite(),
            "es" => SpanishPolite(),
            _ => GermanPolite(),
        };
        var found = Entries(code).Where(e => polite.IsMatch(e.Text)).Select(e => $"{e.Key}: {polite.Match(e.Text).Value}").ToList();
        Assert.Empty(found);
    }

    [Theory]
    [InlineData("fr", "Touchez l’objet pour l’ouvrir.", true)]
    [InlineData("fr", "Touche l’objet, tu verras.", false)]
    [InlineData("ru", "Откройте чемоданчик.", true)]
    [InlineData("ru", "Комната забудет всё, что вы нашли.", true)]
    [InlineData("ru", "Открой чемоданчик.", false)]
    [InlineData("ru", "Выберите язык", true)]
    [InlineData("ru", "Зажги конфорку на плите.", false)]
    [InlineData("fr", "Besoin d’aide ?\\nEssayez d’abord les indices.", true)]
    [InlineData("fr", "Regarde chez toi.", false)]
    [InlineData("cs", "Vaše cesta končí.", true)]
    [InlineData("cs", "Tvoje cesta končí.", false)]
    [InlineData("de", "Tippen Sie auf den Knopf.", true)]
    [InlineData("de", "Sie wartet im Spiegel.", false)]
    [InlineData("es", "Usted puede pasar.", true)]
    public void The_check_tells_the_polite_forms_from_the_familiar_ones(string code, string text, bool polite)
    {
        var pattern = code switch
        {
            "fr" => FrenchPolite(),
            "ru" => RussianPolite(),
            "cs" => CzechPolite(),
            "es" => SpanishPolite(),
            _ => GermanPolite(),
        };
        Assert.Equal(polite, pattern.IsMatch(text));
    }
}
