/*
 * Reads the two YAML documents that describe the game's design into plain objects for the tests.
 * The room model is bound by property name through a deserializer, so its data classes hold little
 * but defaults and a few lookups. The walkthrough is read node by node instead, because each step
 * has to remember the line it came from. Objects, scenes and items refer to each other by bare
 * name or number, and nothing is resolved or checked on loading.
 */
using YamlDotNet.RepresentationModel;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace OddRoom.Tests.Design;

/// <summary>The design's model of the room (room-model.yaml): scenes, objects and what taps do.</summary>
internal sealed class RoomModel
{
    public int ToolboxSlots { get; set; }
    public List<string> Walls { get; set; } = [];
    /// <summary>
    /// The scene names are the values here, and each is meant to be a key of Scenes as well; the
    /// numbers are only the catalogue's keys.
    /// </summary>
    public Dictionary<int, string> DetailScenes { get; set; } = [];
    public Dictionary<string, SceneData> Scenes { get; set; } = [];
    public Dictionary<string, OpenableData> Openables { get; set; } = [];
    public Dictionary<string, PickupData> Pickups { get; set; } = [];
    public Dictionary<string, int> Cyclers { get; set; } = [];
    public List<InteractionData> Interactions { get; set; } = [];
    public List<TriggerData> Triggers { get; set; } = [];
    public FlowerData Flowers { get; set; } = new();
    public WormData Worms { get; set; } = new();
    public AlienData Alien { get; set; } = new();
    public LampSymbolData LampSymbols { get; set; } = new();
    public PlanetData Planets { get; set; } = new();
    public MushroomData Mushrooms { get; set; } = new();
    public Dictionary<string, List<string>> Texts { get; set; } = [];
    public Dictionary<string, List<string>> Cutscenes { get; set; } = [];
    public MazeData Maze { get; set; } = new();
    public List<int> PotIngredients { get; set; } = [];

    /// <summary>
    /// Keys are matched in camel case, so toolboxSlots fills ToolboxSlots. A key with no matching
    /// property makes the deserializer throw, so a new key in the YAML needs its property here
    /// first. A section that is left out keeps the initial value of its property, which is why the
    /// collections start empty rather than null.
    /// </summary>
    public static RoomModel Parse(string yaml)
    {
        var deserializer = new DeserializerBuilder()
            .WithNamingConvention(CamelCaseNamingConvention.Instance)
            .Build();
        return deserializer.Deserialize<RoomModel>(yaml);
    }

    /// <summary>The scene that holds the object (hotspots count as objects of their wall).</summary>
    public string? SceneOf(string objectName) =>
        Scenes.Where(s => s.Value.Objects.ContainsKey(objectName) || s.Value.Hotspots.ContainsKey(objectName))
            .Select(s => s.Key).FirstOrDefault();

    /// <summary>
    /// Repeated names are kept, since the uniqueness test counts them.
    /// </summary>
    public IEnumerable<string> AllObjectNames =>
        Scenes.Values.SelectMany(s => s.Objects.Keys.Concat(s.Hotspots.Keys));

    public bool IsDetailScene(string scene) => DetailScenes.ContainsValue(scene);
}

internal sealed class SceneData
{
    /// <summary>
    /// Maps the hotspot's name to the detail scene it opens.
    /// </summary>
    public Dictionary<string, string> Hotspots { get; set; } = [];
    /// <summary>
    /// Maps the object's name to its component, so several objects may share one value.
    /// </summary>
    public Dictionary<string, string> Objects { get; set; } = [];
}

internal sealed class OpenableData
{
    public int Item { get; set; }
    /// <summary>
    /// Zero, the value when the key is left out, means that no item is needed; the tests take only
    /// numbers above zero as items.
    /// </summary>
    public int Key { get; set; }
    public List<int> Inner { get; set; } = [];

    /// <summary>Shutting it may dry the plant inside (the drying rules decide).</summary>
    public bool DriesPlant { get; set; }
}

internal sealed class PickupData
{
    public int Item { get; set; }
    /// <summary>
    /// Null when left out, unlike the list of the same name on an interaction, so readers must
    /// allow for it.
    /// </summary>
    public List<string>? Needs { get; set; }
}

internal sealed class InteractionData
{
    public string Object { get; set; } = "";
    public string? Onto { get; set; }
    public int? With { get; set; }
    /// <summary>
    /// Narrows With to one variant of the item. Null accepts whichever variant the item has.
    /// </summary>
    public int? WithVariant { get; set; }
    public List<string> Needs { get; set; } = [];
    public Effects? Effects { get; set; }
    public LaterEffects? Later { get; set; }
}

internal sealed class LaterEffects
{
    public double After { get; set; }
    /// <summary>
    /// Starts as an empty set of effects, so a delayed entry without any can still be read without
    /// a null check.
    /// </summary>
    public Effects Effects { get; set; } = new();
}

internal sealed class TriggerData
{
    public List<string> When { get; set; } = [];
    public string? Scene { get; set; }
    public Effects? Effects { get; set; }
    public LaterEffects? Later { get; set; }
}

internal sealed class Effects
{
    public List<string> Set { get; set; } = [];
    public List<string> Unset { get; set; } = [];
    public int? Collect { get; set; }
    public bool Spend { get; set; }
    public List<int> Use { get; set; } = [];
    public List<int> Unuse { get; set; } = [];
    public List<int> Show { get; set; } = [];
    public List<int> Hide { get; set; } = [];
    public List<int> Activate { get; set; } = [];
    public List<int> Deactivate { get; set; } = [];
    /// <summary>
    /// Maps an item's number to the variant it changes to.
    /// </summary>
    public Dictionary<int, int> Variant { get; set; } = [];
    public string? EnableColor { get; set; }

    /// <summary>The pot has boiled: the pot rules put it and its burner out.</summary>
    public bool FinishBoiling { get; set; }
    public bool ResetWorms { get; set; }
    public string? Detail { get; set; }
    public string? Goto { get; set; }
}

internal sealed class FlowerData
{
    public List<string> Start { get; set; } = [];
    public List<string> Solution { get; set; } = [];
    public Dictionary<string, int> Petals { get; set; } = [];
    public List<int> CellDots { get; set; } = [];

    /// <summary>How far apart the cells stand and how fast a flower glides (units, units a second).</summary>
    public double CellSpacing { get; set; }
    public double GlideSpeed { get; set; }
}

internal sealed class WormData
{
    /// <summary>
    /// Entries may be null, unlike those of Solution.
    /// </summary>
    public List<string?> Start { get; set; } = [];
    public Dictionary<string, bool> MovesDown { get; set; } = [];
    public List<string> Solution { get; set; } = [];
    public List<string> Carving { get; set; } = [];
}

internal sealed class AlienData
{
    public Dictionary<string, string> Solution { get; set; } = [];
    public Dictionary<string, string> Portrait { get; set; } = [];
    public int PortraitItem { get; set; }
    public int PortraitVariant { get; set; }
}

internal sealed class LampSymbolData
{
    public List<int> Dials { get; set; } = [];
    public int LightsItem { get; set; }
    public List<string> Colours { get; set; } = [];
}

internal sealed class PlanetData
{
    public List<int> Items { get; set; } = [];
    /// <summary>
    /// The outer key is an item number and must be in the item table.
    /// </summary>
    public Dictionary<int, Dictionary<string, string>> Chart { get; set; } = [];
}

internal sealed class MushroomData
{
    public int Face { get; set; }
    public int Variant { get; set; }
    public int Reward { get; set; }
}

internal sealed class MazeData
{
    /// <summary>
    /// One string per row, so a cell is Grid[y][x], with y first. '#' is a wall, and any other
    /// character can be walked on.
    /// </summary>
    public List<string> Grid { get; set; } = [];
    public Dictionary<string, int> Potions { get; set; } = [];
    public int ChestItem { get; set; }

    /// <summary>
    /// Yields cells row by row and lazily: the test runs only while the result is enumerated, and
    /// again on each enumeration. For the rows "###", "#S#", "###", asking for 'S' gives (1, 1).
    /// </summary>
    public IEnumerable<(int X, int Y)> Cells(Func<char, bool> which)
    {
        for (var y = 0; y < Grid.Count; y++)
        {
            for (var x = 0; x < Grid[y].Length; x++)
            {
                if (which(Grid[y][x]))
                {
                    yield return (x, y);
                }
            }
        }
    }

    /// <summary>
    /// The bounds come before the lookup, and y before x, because Grid[y] is needed to know the
    /// row's length. Anything outside the grid counts as not free.
    /// </summary>
    public bool IsFree(int x, int y) => y >= 0 && y < Grid.Count && x >= 0 && x < Grid[y].Length && Grid[y][x] != '#';
}

/// <summary>One step of the walkthrough.</summary>
internal sealed record WalkAction(int Line, string Kind, string? Target = null, string? Onto = null, double Amount = 0)
{
    /// <summary>
    /// Amount is read by kind: cells for a hold, seconds for a wait.
    /// </summary>
    public override string ToString() => Kind switch
    {
        "tap" or "select" => $"{Kind} {Target} (line {Line})",
        "drag" => $"drag {Target} onto {Onto} (line {Line})",
        "hold" => $"hold {Target} for {Amount} cells (line {Line})",
        "wait" => $"wait {Amount} s (line {Line})",
        _ => $"{Kind} (line {Line})",
    };

    public static IReadOnlyList<WalkAction> Parse(string yaml)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(yaml));
        // The document must be a list at its root; another shape fails on the cast, and a text
        // without a document fails on the index.
        var list = (YamlSequenceNode)stream.Documents[0].RootNode;
        // Making the list here runs Read on each step at once, so a malformed step throws from
        // Parse and not later, in the middle of a walk.
        return list.Children.Select(Read).ToList();
    }

    private static WalkAction Read(YamlNode node)
    {
        var line = (int)node.Start.Line;
        // A step written as a bare word has no target, and the word itself becomes the kind
        // without being checked against a list.
        if (node is YamlScalarNode scalar)
        {
            return new WalkAction(line, scalar.Value!);
        }
        // Keys and values must both be plain scalars; a nested list or map fails on the cast.
        var map = ((YamlMappingNode)node).Children.ToDictionary(p => ((YamlScalarNode)p.Key).Value!, p => ((YamlScalarNode)p.Value).Value!);
        // The first key found decides the kind, and the rest of the map is read only where that
        // kind needs it. For example, "drag: a" with "onto: b" gives a drag of a onto b, while a
        // drag without onto throws on the lookup.
        if (map.TryGetValue("tap", out var tap)) return new WalkAction(line, "tap", tap);
        if (map.TryGetValue("select", out var select)) return new WalkAction(line, "select", select);
        if (map.TryGetValue("drag", out var drag)) return new WalkAction(line, "drag", drag, map["onto"]);
        // The invariant culture makes "1.5" mean one and a half on a machine that writes decimals
        // with a comma too.
        if (map.TryGetValue("wait", out var wait)) return new WalkAction(line, "wait", Amount: double.Parse(wait, System.Globalization.CultureInfo.InvariantCulture));
        if (map.TryGetValue("hold", out var hold)) return new WalkAction(line, "hold", hold, Amount: int.Parse(map["cells"], System.Globalization.CultureInfo.InvariantCulture));
        throw new FormatException($"line {line}: unknown walkthrough step {string.Join(",", map.Keys)}");
    }
}
