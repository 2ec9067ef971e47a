using OddRoom.Puzzles;
using OddRoom.State;

namespace OddRoom.Help;

/// <summary>
/// What the hints are about, in the order one walk through the room takes them, and which one
/// is nearest: the first that is open and not done. Each topic is judged from the saved items
/// alone, so a hint is right in any order of play and after a restart. A topic is open only when
/// what it needs is in hand or in place, so a hint never points at something out of reach.
/// </summary>
public static class HintRules
{
    /// <summary>Every hint text key starts so.</summary>
    public const string KeyPrefix = "hint_";

    /// <summary>The text shown when no topic is open (the room has nothing left to give).</summary>
    public const string NoneKey = "hint_none";

    // Items by name, so the rules below read as the room does.
    private const int CupboardPot = 10, Glass = 11, Mushroom = 12, StarDust = 13, Bone = 14, Tobacco = 15;
    private const int BlueVial = 16, Brush = 17, Blumumbo = 18, GreenVial = 20, Jam = 21, Mustard = 22;
    private const int Plug = 23, Lamp = 24, BrassKey = 25, Plant = 28, Pill = 29, Octopus = 34;
    private const int Matches = 38, Charcoal = 49, Horn = 55, Glitter = 63, Filter = 64, Smoke = 65;
    private const int Portrait = 67, Chest = 68, Chart1 = 90, Chart2 = 91, Chart3 = 92, Chart4 = 93;
    private const int FilledVariant = 1;

    /// <summary>The topics in the walkthrough's order of the chains.</summary>
    public static IReadOnlyList<HintTopic> Topics { get; } =
    [
        // The kitchen.
        new("cupboard", _ => true, s => s.AllCollected(CupboardPot, Glass, Mustard)),
        new("oven", _ => true, s => s.Collected(Charcoal)),
        new("paper", s => s.InHand(Charcoal), s => s.Used(Charcoal)),
        new("flowers", _ => true, s => s.Collected(GreenVial)),
        new("pot", s => s.InHand(CupboardPot), s => s.Used(CupboardPot)),

        // The sink wall.
        new("glass", s => s.InHand(Glass) && s.Variant(Glass) != FilledVariant, s => s.Variant(Glass) == FilledVariant || s.Used(Glass)),
        new("sink_cabinet", _ => true, s => s.AllCollected(Octopus, Chart4)),
        new("bin", _ => true, s => s.AllCollected(Plug, Filter, Chart1)),
        new("recipe_book", _ => true, s => s.Collected(Chart2)),
        new("blue_vial", _ => true, s => s.Collected(BlueVial)),
        new("octopus", s => s.InHand(Octopus), s => s.Used(Octopus)),
        new("mushrooms", _ => true, s => s.AllCollected(Pill, Mushroom)),
        new("worms", _ => true, s => s.Variant(Portrait) == 1),

        // The odd wall: the pill to the mouth (also when it was eaten and the plant still stands there).
        new("mouth", s => s.InHand(Pill) || s.Used(Pill), s => s.Collected(Plant)),

        // The study.
        new("lamp", s => s.InHand(Plug), s => s.Used(Plug)),
        new("safe", s => s.Used(Plug), s => s.Collected(BrassKey)),
        new("brush", _ => true, s => s.Collected(Brush)),
        // The palette takes its colours as they come: yellow and green first, red from the chest, blue last.
        new("palette", s => s.InHand(Mustard) || s.InHand(GreenVial), s => s.AllUsed(Mustard, GreenVial)),
        new("board", s => s.InHand(Chart1) || s.InHand(Chart2) || s.InHand(Chart3) || s.InHand(Chart4), s => s.AllUsed(Chart1, Chart2, Chart3, Chart4)),
        new("maze", _ => true, s => s.Active(Chest)),
        new("chest", s => s.Active(Chest), s => s.AllCollected(Horn, Jam, Chart3)),
        new("planets", s => s.AllUsed(Chart1, Chart2, Chart3, Chart4), s => s.Collected(Tobacco)),
        new("palette_red", s => s.InHand(Jam), s => s.Used(Jam)),

        // Back round the room: the horn, the key, cooking and drying.
        new("unicorn", s => s.InHand(Horn) || s.Used(Horn), s => s.Collected(Bone)),
        new("drawer", s => s.InHand(BrassKey) || s.Used(BrassKey), s => s.AllCollected(Matches, StarDust)),
        new("cook", CanCook, s => s.Collected(Blumumbo)),
        new("drying", s => s.Collected(Plant) && s.Collected(Matches), s => DryingRules.IsDried(s.Item(Plant)) && !DryingRules.IsInOven(s.Item(Plant))),
        new("feed", s => s.Used(Octopus) && (s.InHand(Blumumbo) || s.Used(Blumumbo)) && s.Collected(BlueVial), s => s.Variant(BlueVial) == FilledVariant),
        new("crush", s => s.InHand(Plant) && s.Variant(Plant) == Constants.JAANQUA_PLANT_DRIED_VARIANT, s => s.Variant(Plant) == Constants.JAANQUA_PLANT_CRUSHED_VARIANT),
        new("palette_blue", s => s.InHand(BlueVial) && s.Variant(BlueVial) == FilledVariant, s => s.Used(BlueVial)),
        new("paint", s => s.AllUsed(Mustard, GreenVial, Jam, BlueVial) && s.Collected(Brush) && s.Variant(Portrait) == 1, s => s.Collected(Glitter)),
        new("roll", CanRoll, s => s.Collected(Smoke)),

        // The way out.
        new("mirror", s => s.Collected(Smoke), _ => false),
    ];

    /// <summary>The first topic that is open and not done; none when nothing is left.</summary>
    public static HintTopic? Nearest(HintState state)
    {
        foreach (var topic in Topics)
            if (topic.IsOpen(state) && !topic.IsDone(state)) return topic;
        return null;
    }

    /// <summary>The topic of a name, or none.</summary>
    public static HintTopic? Find(string name) => Topics.FirstOrDefault(t => t.Name == name);

    // The pot stands on the cooker, the matches are there, and each ingredient is in hand or in the pot.
    private static bool CanCook(HintState s) =>
        s.Used(CupboardPot) && s.Collected(Matches)
        && s.Collected(Mushroom) && s.Collected(StarDust) && s.Collected(Bone)
        && (s.Used(Glass) || (s.Collected(Glass) && s.Variant(Glass) == FilledVariant));

    // Tobacco, the crushed plant and the glitter, each in hand or already on the roll (the plant
    // keeps its crushed look there).
    private static bool CanRoll(HintState s) =>
        s.Collected(Tobacco) && s.Collected(Glitter) && s.Collected(Plant) && s.Variant(Plant) == Constants.JAANQUA_PLANT_CRUSHED_VARIANT;
}
