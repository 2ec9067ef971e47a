using System.Text.RegularExpressions;
using OddRoom.Engine.Hosting;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Fuzz;

/// <summary>The inputs the fuzzers found faults with, each kept as a case of its own.</summary>
public sealed class FuzzFindingsTests
{
    // A quote left open before a long rest of the line: the table reader searched every way of
    // cutting the rest into pieces and never came back (the first is a fuzzed line of the Spanish
    // table; a translator's missing quote would have frozen the game at its start).
    public static TheoryData<string, string?, string?> OpenQuotes => new()
    {
        { "item_special_\"|\"ingredient|Purpurina alienígena", null, null },
        { "key|\"" + new string('a', 60), "key", new string('a', 60) },
        { "key|\"" + new string('a', 5000), "key", new string('a', 5000) },
    };

    [Theory]
    [MemberData(nameof(OpenQuotes))]
    public void A_table_line_with_a_quote_left_open_is_read_at_once(string line, string? key, string? text)
    {
        var table = DataUtils.ParseSimpleCsv("localization_es.csv", line + "\nnext|Siguiente\n");
        if (key is null) Assert.Single(table);
        else Assert.Equal(text, table[key]);
        Assert.Equal("Siguiente", table["next"]);
    }

    /// <summary>The reader before the fix, for comparing on lines it could finish.</summary>
    private static readonly Regex OldField = new("(?:\\||\n|^)(\"(?:(?:\"\")*[^\"]*)*\"|[^\"\\|\n]*|(?:\n|$))", RegexOptions.None, TimeSpan.FromMilliseconds(200));

    private static Dictionary<string, string> OldRead(string text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            var pieces = OldField.Split(line).Where(p => !string.IsNullOrEmpty(p) && p != "\r").ToList();
            if (pieces.Count == 2) result.TryAdd(pieces[0].Replace("\"", "", StringComparison.Ordinal), pieces[1].Replace("\"", "", StringComparison.Ordinal));
            else if (pieces.Count == 1) result.TryAdd(pieces[0].Replace("\"", "", StringComparison.Ordinal), pieces[0].Replace("\"", "", StringComparison.Ordinal));
        }
        return result;
    }

    [Fact]
    public void The_table_reader_reads_every_line_the_old_one_finished_the_same_way()
    {
        using var host = new HeadlessHost();
        var tables = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "GameData"), "localization_*.csv").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();
        var mutator = new Mutator(tables, ["\"", "\"\"", "|"]);
        var random = new Random(20);
        var compared = 0;
        for (var i = 0; i < 300; i++)
        {
            var text = System.Text.Encoding.UTF8.GetString(mutator.Next(random, random.Next(tables.Count)));
            Dictionary<string, string> old;
            try
            {
                old = OldRead(text);
            }
            catch (RegexMatchTimeoutException)
            {
                continue;
            }
            Assert.Equal(old, DataUtils.ParseSimpleCsv("localization_fuzz.csv", text));
            compared++;
        }
        Assert.InRange(compared, 200, 300);
        host.Log.Clear();
    }

    // A save file with half a surrogate pair escaped in it (a fuzzed global-prefs file): the JSON
    // reader threw an error the save path did not expect, out of the start of the game.
    private const string HalfSurrogate = "{\"data\":{\"hasBeenIntroShown\":true,\"gameTime\":120.5,\"soundsEnabled\":true,\"sounds\\ud800Volume\":0.4,\"language\":\"ru\",\"hasBeenLanguageSelectShown\":true}}";

    [Fact]
    public void A_save_file_with_half_a_surrogate_pair_falls_back_to_its_backup()
    {
        using var world = new GameWorld();
        File.WriteAllText(world.SavePath(Constants.GLOBAL_PREFS), HalfSurrogate);
        File.WriteAllText(world.SavePath(Constants.GLOBAL_PREFS) + ".bak", "{\"data\":{\"language\":\"de\",\"soundsVolume\":0.25}}");

        var prefs = DataUtils.LoadDataJson<GlobalPrefs>(Constants.GLOBAL_PREFS);

        Assert.Equal("de", prefs!.language);
        Assert.Equal(HalfSurrogate, File.ReadAllText(world.SavePath(Constants.GLOBAL_PREFS) + ".corrupt"));
    }

    [Fact]
    public void The_game_starts_over_save_files_with_half_a_surrogate_pair()
    {
        var folder = Play.NewDataFolder();
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, Constants.GLOBAL_PREFS), HalfSurrogate);
            File.WriteAllText(Path.Combine(folder, Constants.ALIEN_PUZZLE_PREFS), "{\"data\":{\"pictureParts\":[{\"partName\":\"alien\\udc001\",\"color\":1}]}}");
            using var game = new RealGame(language: null, dataFolder: folder);
            game.Host.StepSeconds(3.5);
            game.Settle();
            Assert.Equal("LanguageSelect", game.Showing);
            game.Enter("Room1Wall4Cut2");
            Assert.DoesNotContain(game.Errors, e => e.Contains("threw", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(folder, Constants.GLOBAL_PREFS + ".corrupt")));
        }
        finally
        {
            Play.DeleteFolder(folder);
        }
    }
}
