/*
 * Finds the repository root from the folder the tests run in and serves the design data as parsed
 * objects. The paths all hang off that one root, and each parsed table sits behind a Lazy, so a
 * file is read at first use and the result is then shared by the tests of the process. ItemRecord
 * turns the item table into records, and TextTable turns the English texts into a dictionary.
 * Because the instances are shared, a test must not change what it gets here.
 */
using System.Text.Json;

namespace OddRoom.Tests.Design;

/// <summary>Finds and reads the design's data files from the repository.</summary>
internal static class DesignFiles
{
    /// <summary>
    /// Set while the type initialises, so when no root is found the first use of this class fails
    /// with a TypeInitializationException around the one thrown in FindRepoRoot.
    /// </summary>
    public static readonly string RepoRoot = FindRepoRoot();

    public static string ItemTablePath => Path.Combine(RepoRoot, "assets", "GameData", "gameitemsdata-prefs");
    public static string EnglishTablePath => Path.Combine(RepoRoot, "assets", "GameData", "localization_en.csv");
    public static string RoomModelPath => Path.Combine(RepoRoot, "tests", "OddRoom.Tests", "Design", "room-model.yaml");
    public static string WalkthroughPath => Path.Combine(RepoRoot, "tests", "OddRoom.Tests", "Design", "walkthrough.yaml");
    public static string DesignDocPath => Path.Combine(RepoRoot, "docs", "DESIGN.md");

    /// <summary>
    /// A Lazy made this way runs its factory once even when tests run in parallel. It also keeps an
    /// exception: after a failed read, later uses rethrow it instead of trying again.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<ItemRecord>> items = new(() => ItemRecord.ReadTable(File.ReadAllText(ItemTablePath)));
    private static readonly Lazy<RoomModel> model = new(() => RoomModel.Parse(File.ReadAllText(RoomModelPath)));
    private static readonly Lazy<IReadOnlyList<WalkAction>> walkthrough = new(() => WalkAction.Parse(File.ReadAllText(WalkthroughPath)));
    private static readonly Lazy<IReadOnlyDictionary<string, string>> english = new(() => TextTable.Read(File.ReadAllText(EnglishTablePath)));

    public static IReadOnlyList<ItemRecord> Items => items.Value;
    public static RoomModel Model => model.Value;
    public static IReadOnlyList<WalkAction> Walkthrough => walkthrough.Value;
    public static IReadOnlyDictionary<string, string> English => english.Value;

    private static string FindRepoRoot()
    {
        // Climbs parent by parent, so the nearest folder with the solution file wins. Parent is
        // null at the top of the drive, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OddRoom.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("no OddRoom.slnx above " + AppContext.BaseDirectory);
    }
}

/// <summary>One row of the initial item table, read with the plain JSON document reader.</summary>
internal sealed record ItemRecord(
    string Name,
    string LocalizationKey,
    int Id,
    bool IsVisible,
    bool IsActive,
    bool IsCollectable,
    bool HasBeenCollected,
    bool HasBeenUsed,
    bool HasAlreadyBeenRevealed,
    int SelectedVariant,
    string DefaultSpriteName,
    string CorrectSelectionSpriteName,
    IReadOnlyList<string> SpriteVariantNames,
    (float X, float Y, float Z) Position)
{
    /// <summary>
    /// Read looks members up by name and does not depend on this order; ItemTableTests compares
    /// every row of the file with it.
    /// </summary>
    public static readonly string[] MemberOrder =
    [
        "name", "localizationKey", "id", "isVisible", "isActive", "isCollectable", "hasBeenCollected",
        "hasBeenUsed", "hasAlreadyBeenRevealed", "selectedVariant", "spriteItem", "position",
    ];

    /// <summary>
    /// The middle name is spelled as Read asks for it in the JSON, so the list, Read and the data
    /// have to change together.
    /// </summary>
    public static readonly string[] SpriteMemberOrder = ["defaultSpriteName", "correntSelectionSpriteName", "spriteVariantNames"];

    /// <summary>All sprite names the item refers to, without empty ones.</summary>
    public IEnumerable<string> SpriteNames =>
        new[] { DefaultSpriteName, CorrectSelectionSpriteName }.Concat(SpriteVariantNames).Where(n => n.Length > 0).Distinct();

    /// <summary>
    /// Null when the index is outside the list. An item without variants has index 0 against a
    /// count of 0 and so gives null, not its default sprite.
    /// </summary>
    public string? CurrentSpriteName =>
        SelectedVariant >= 0 && SelectedVariant < SpriteVariantNames.Count ? SpriteVariantNames[SelectedVariant] : null;

    public static IReadOnlyList<ItemRecord> ReadTable(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var data = doc.RootElement.GetProperty("data");
        // ToList must run before the using disposes the document, because the elements read from
        // its memory. A lazy Select returned from here would fail when the caller enumerated it.
        return data.EnumerateArray().Select(Read).ToList();
    }

    private static ItemRecord Read(JsonElement e)
    {
        // GetProperty throws when a member is missing, so one incomplete row fails the whole
        // table.
        var sprite = e.GetProperty("spriteItem");
        var pos = e.GetProperty("position");
        return new ItemRecord(
            e.GetProperty("name").GetString()!,
            e.GetProperty("localizationKey").GetString()!,
            e.GetProperty("id").GetInt32(),
            e.GetProperty("isVisible").GetBoolean(),
            e.GetProperty("isActive").GetBoolean(),
            e.GetProperty("isCollectable").GetBoolean(),
            e.GetProperty("hasBeenCollected").GetBoolean(),
            e.GetProperty("hasBeenUsed").GetBoolean(),
            e.GetProperty("hasAlreadyBeenRevealed").GetBoolean(),
            e.GetProperty("selectedVariant").GetInt32(),
            sprite.GetProperty("defaultSpriteName").GetString()!,
            sprite.GetProperty("correntSelectionSpriteName").GetString()!,
            sprite.GetProperty("spriteVariantNames").EnumerateArray().Select(v => v.GetString()!).ToList(),
            (pos.GetProperty("x").GetSingle(), pos.GetProperty("y").GetSingle(), pos.GetProperty("z").GetSingle()));
    }
}

/// <summary>Reads a bar-separated text table: one "key|text" per line.</summary>
internal static class TextTable
{
    public static IReadOnlyDictionary<string, string> Read(string text)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var lineNumber = 0;
        foreach (var line in text.Split('\n'))
        {
            // Counted before empty lines are skipped, so the number in an error is the line's
            // place in the file.
            lineNumber++;
            if (line.Length == 0)
            {
                continue;
            }
            var fields = line.Split('|');
            // Exactly one bar is allowed: "a|b" gives two fields, while "a|b|c" gives three and is
            // refused, so a text cannot contain a bar.
            if (fields.Length != 2 || fields[0].Length == 0 || fields[1].Length == 0)
            {
                throw new FormatException($"line {lineNumber}: expected key|text, got '{line}'");
            }
            // A repeated key fails the read instead of letting the later text win.
            if (!table.TryAdd(fields[0], fields[1]))
            {
                throw new FormatException($"line {lineNumber}: duplicate key '{fields[0]}'");
            }
        }
        return table;
    }
}
