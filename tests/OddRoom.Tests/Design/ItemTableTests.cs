/*
 * Guards the initial item table against edits that the game or the room model would trip over.
 * Some tests look at the raw JSON and at a round trip through the game's own types; others check
 * the parsed records against each other, the English texts or RoomModel, which supplies the ids of
 * doors, dials, lamp and chest. The data comes from the shared instances in DesignFiles, so the
 * tests only read it. Many checks reduce the offenders to names or ids first, so a failure says
 * which rows to look at.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace OddRoom.Tests.Design;

public sealed partial class ItemTableTests
{
    private static IReadOnlyList<ItemRecord> Items => DesignFiles.Items;
    private static RoomModel Model => DesignFiles.Model;
    /// <summary>
    /// Single throws on a missing or repeated id, so a model that points at an unknown item fails
    /// here before any assertion on it.
    /// </summary>
    private static ItemRecord ItemById(int id) => Items.Single(i => i.Id == id);

    [Fact]
    public void The_table_is_the_save_envelope_with_every_member_in_record_order()
    {
        // Works on the raw document because ItemRecord drops what this test is about: the order of
        // members and any extra ones.
        using var doc = JsonDocument.Parse(File.ReadAllText(DesignFiles.ItemTablePath));
        Assert.Equal(["data"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        foreach (var item in doc.RootElement.GetProperty("data").EnumerateArray())
        {
            var label = item.GetProperty("name").GetString();
            // SequenceEqual compares count and order, so a missing, extra or moved member fails.
            // ItemRecord.Read would notice only a missing one.
            Assert.True(ItemRecord.MemberOrder.SequenceEqual(item.EnumerateObject().Select(p => p.Name)), $"members of {label}");
            Assert.True(ItemRecord.SpriteMemberOrder.SequenceEqual(item.GetProperty("spriteItem").EnumerateObject().Select(p => p.Name)), $"sprite members of {label}");
            Assert.Equal(["x", "y", "z"], item.GetProperty("position").EnumerateObject().Select(p => p.Name));
        }
    }

    [Fact]
    public void The_game_reads_the_table_into_its_own_records_and_writes_it_back_unchanged()
    {
        var text = File.ReadAllText(DesignFiles.ItemTablePath);
        var items = OddRoom.Engine.Storage.JsonRecords.Deserialize<OddRoom.State.DataWrapper<List<OddRoom.State.GameItem>>>(text)!.data!;
        // Two separate readers saw the same text, the game's and ItemRecord's. Comparing in table
        // order shows that they agree row by row.
        Assert.Equal(Items.Select(i => i.Id), items.Select(i => i.id));
        Assert.Equal(Items.Select(i => i.IsActive), items.Select(i => i.isActive));
        // Written back, the table is the same document (numbers compared by value).
        using var original = JsonDocument.Parse(text);
        using var written = JsonDocument.Parse(OddRoom.Engine.Storage.JsonRecords.Serialize(new OddRoom.State.DataWrapper<List<OddRoom.State.GameItem>>(items)));
        // DeepEquals ignores the order of members within an object but not the order of an array,
        // so rows must keep their places while member order is left to the test above.
        Assert.True(JsonElement.DeepEquals(original.RootElement, written.RootElement));
    }

    [Fact]
    public void Ids_are_unique_and_a_new_game_starts_with_nothing_collected_used_or_revealed()
    {
        var duplicates = Items.GroupBy(i => i.Id).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(duplicates);
        Assert.Empty(Items.Where(i => i.HasBeenCollected || i.HasBeenUsed || i.HasAlreadyBeenRevealed).Select(i => i.Name));
    }

    /// <summary>
    /// The third column is a lower bound: item 68 passes with three variants or more and fails with
    /// two.
    /// </summary>
    public static TheoryData<int, bool, int, bool?, bool?> FixedItems => new()
    {
        // id, collectable, least number of variants, isActive (null: either), isVisible (null: either)
        { 15, true, 0, null, false },   // tobacco: hidden until the planet box shows it
        { 16, true, 2, null, null },    // blue glass vial: empty, filled
        { 17, true, 0, null, true },    // brush
        { 28, true, 3, null, false },   // Jaanqua plant: fresh, dried, crushed; grows at the mouth
        { 29, true, 0, null, false },   // pill: hidden until the mushroom face shows it
        { 34, true, 0, null, null },    // octopus
        { 36, false, 0, false, null },  // oven knob, off
        { 37, false, 0, false, true },  // oven burner, shown but unlit
        { 38, true, 0, null, null },    // matches
        { 49, true, 0, null, null },    // charcoal
        { 52, false, 2, null, true },   // the mushroom face that matters
        { 55, true, 0, null, null },    // unicorn horn
        { 58, false, 0, false, null },  // cooker knob, off
        { 59, false, 0, false, true },  // cooker burner, shown but unlit
        { 63, true, 0, null, true },    // special ingredient, placed by the solved picture
        { 64, true, 0, null, null },    // filter
        { 65, true, 0, null, true },    // Koopaloo smoke, placed by the rolled roll
        { 66, false, 0, false, null },  // second cooker knob
        { 67, false, 2, null, null },   // alien wall picture
        { 68, false, 3, false, true },  // chest: locked, unlocked, opened
    };

    [Theory]
    [MemberData(nameof(FixedItems))]
    public void Fixed_ids_keep_their_role(int id, bool collectable, int minVariants, bool? active, bool? visible)
    {
        var item = ItemById(id);
        Assert.Equal(collectable, item.IsCollectable);
        Assert.True(item.SpriteVariantNames.Count >= minVariants, $"{item.Name} has {item.SpriteVariantNames.Count} variants");
        // A null sets no demand and has to be skipped, because null equals neither true nor false.
        if (active != null) Assert.Equal(active, item.IsActive);
        if (visible != null) Assert.Equal(visible, item.IsVisible);
    }

    [Fact]
    public void The_chest_says_opened_only_from_the_look_the_tap_after_unlocking_reaches()
    {
        var chest = ItemById(Model.Maze.ChestItem);
        var names = chest.SpriteVariantNames;
        // Wraps from the last look to the first: with three looks, a start at 0 goes 0, 1, 2,
        // while a start at 1 would go 1, 2, 0.
        int Next(int v) => (v + 1) % names.Count;
        var locked = chest.SelectedVariant;
        var unlocked = Next(locked);   // the maze key moves the chest on by one
        var tapped = Next(unlocked);   // the next tap opens it
        // The names are checked along the path of taps, so reordering the variants or changing the
        // start variant can fail this test even if the set of names stays the same.
        Assert.DoesNotContain("opened", names[locked], StringComparison.Ordinal);
        Assert.DoesNotContain("opened", names[unlocked], StringComparison.Ordinal);
        Assert.Contains("opened", names[tapped], StringComparison.Ordinal);
    }

    [Fact]
    public void The_pot_is_active_so_it_can_boil_and_the_lamp_starts_unpowered_and_off()
    {
        // Takes the pot's id from the model: the one interaction on cooker_pot that spends its
        // item. Single fails if a second one is added, and that interaction must name an item in
        // With.
        var potId = Model.Interactions.Single(i => i.Object == "cooker_pot" && i.Effects?.Spend == true).With!.Value;
        Assert.True(ItemById(potId).IsActive);
        Assert.True(ItemById(potId).IsCollectable);

        var lamp = ItemById(Model.LampSymbols.LightsItem);
        Assert.Equal(8, lamp.SpriteVariantNames.Count);
        Assert.False(lamp.IsActive);
        Assert.True(lamp.IsVisible);
        // The last two of the eight looks are told apart by their endings: index 7, where the lamp
        // starts, ends in "_off" and index 6 in "_on".
        Assert.Equal(7, lamp.SelectedVariant);
        Assert.EndsWith("_on", lamp.SpriteVariantNames[6], StringComparison.Ordinal);
        Assert.EndsWith("_off", lamp.SpriteVariantNames[7], StringComparison.Ordinal);
    }

    [Fact]
    public void Openables_start_closed_and_every_look_says_closed_or_opened()
    {
        // Without this, an empty collection would let the loop pass with nothing checked.
        Assert.NotEmpty(Model.Openables);
        // A Key of 0 or less counts as no key, and such an item must start active; a positive Key
        // requires an inactive one.
        foreach (var (name, openable) in Model.Openables)
        {
            var item = ItemById(openable.Item);
            Assert.All(item.SpriteVariantNames, n => Assert.True(n.Contains("closed", StringComparison.Ordinal) || n.Contains("opened", StringComparison.Ordinal), $"{name}: {n}"));
            // CurrentSpriteName is null when the selected variant is out of range, which fails
            // here as well.
            Assert.Contains("closed", item.CurrentSpriteName, StringComparison.Ordinal);
            Assert.Contains(item.SpriteVariantNames, n => n.Contains("opened", StringComparison.Ordinal));
            // Locked exactly when it has a key.
            Assert.Equal(openable.Key <= 0, item.IsActive);
        }
    }

    [Fact]
    public void Nothing_that_a_door_or_a_puzzle_reveals_is_on_view_at_the_start()
    {
        // Gathers the contents of doors and what interactions and triggers show, both at once and
        // after a delay. Distinct keeps an item revealed in two ways from being reported twice.
        var revealed = Model.Openables.Values.SelectMany(o => o.Inner)
            .Concat(Model.Interactions.SelectMany(i => Shown(i.Effects).Concat(Shown(i.Later?.Effects))))
            .Concat(Model.Triggers.SelectMany(t => Shown(t.Effects).Concat(Shown(t.Later?.Effects))))
            .Distinct();
        Assert.Empty(revealed.Where(id => ItemById(id).IsVisible).Select(id => ItemById(id).Name));
    }

    /// <summary>
    /// A missing effects block counts as showing nothing, so the callers can join the results
    /// without null checks.
    /// </summary>
    private static IEnumerable<int> Shown(Effects? e) => e?.Show ?? [];

    [Fact]
    public void Puzzle_dials_list_their_looks_in_name_order_and_none_starts_solved()
    {
        // The dials sort their looks by name when they start, so the table keeps that order
        // and a variant number means the same look before and after the sort.
        foreach (var id in Model.Cyclers.Values)
        {
            var item = ItemById(id);
            // Ordinal order compares character by character, so a look ending in "10" sorts before
            // one ending in "2".
            Assert.Equal(item.SpriteVariantNames.Order(StringComparer.Ordinal), item.SpriteVariantNames);
        }
        foreach (var id in Model.LampSymbols.Dials.Concat(Model.Planets.Items))
        {
            var item = ItemById(id);
            // Needed for the next check to mean anything: a misspelled correct name would differ
            // from the current look and pass as unsolved, though no turn of the dial could reach
            // it.
            Assert.Contains(item.CorrectSelectionSpriteName, item.SpriteVariantNames);
            Assert.NotEqual(item.CorrectSelectionSpriteName, item.CurrentSpriteName);
        }
        // The mushroom face is judged by its variant number, not by a sprite name, so it is
        // checked apart from the dials.
        Assert.NotEqual(Model.Mushrooms.Variant, ItemById(Model.Mushrooms.Face).SelectedVariant);
    }

    [Fact]
    public void Sprite_names_are_plain_file_names_and_no_two_items_share_one()
    {
        var owners = Items.SelectMany(i => i.SpriteNames.Select(n => (Name: n, i.Id))).ToList();
        Assert.All(owners, o => Assert.Matches(SpriteName(), o.Name));
        // SpriteNames already drops empty names and repeats within an item. A name counts as
        // shared only when its group holds two different ids.
        var shared = owners.GroupBy(o => o.Name).Where(g => g.Select(o => o.Id).Distinct().Count() > 1).Select(g => g.Key);
        Assert.Empty(shared);
        // Items without variants are left out, since their default sprite has no list to appear
        // in.
        Assert.All(Items.Where(i => i.SpriteVariantNames.Count > 0), i => Assert.Contains(i.DefaultSpriteName, i.SpriteVariantNames));
    }

    [Fact]
    public void Every_item_has_an_english_name()
    {
        var missing = Items.Select(i => i.LocalizationKey).Where(k => !DesignFiles.English.ContainsKey(k));
        Assert.Empty(missing);
        // An entry for this key in the English table would satisfy the check above, so the key is
        // ruled out by name.
        Assert.DoesNotContain(Items, i => i.LocalizationKey == "unknown_key");
    }

    [Fact]
    public void The_toolbox_lists_what_the_player_carries_before_any_room_fixture()
    {
        // Toolbox order is table order; fixtures never show there, so they sit at the end.
        var firstFixture = Items.ToList().FindIndex(i => !i.IsCollectable);
        // Everything from the first fixture on must be a fixture too, so a new collectable item
        // has to go in before it, not at the end of the table.
        Assert.All(Items.Skip(firstFixture), i => Assert.False(i.IsCollectable, i.Name));
    }

    /// <summary>
    /// Allows letters, digits and underscores after a lower-case first letter: "lamp_on" passes,
    /// while "Lamp" and "lamp.png" fail.
    /// </summary>
    [GeneratedRegex("^[a-z][a-zA-Z0-9_]*$")]
    private static partial Regex SpriteName();
}
