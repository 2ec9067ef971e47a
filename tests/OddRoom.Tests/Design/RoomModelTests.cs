/*
 * Checks that the room design agrees with itself, with the item and text tables and with the rules
 * that RoomWalker declares, without playing through the game. The tests gather names or numbers
 * from different parts of the shared model and compare them as sets or counts. Most end by
 * asserting that a list of offenders is empty, so a failure shows the names that are wrong. They
 * only read the model and do not depend on each other's order.
 */
namespace OddRoom.Tests.Design;

public sealed class RoomModelTests
{
    private static RoomModel Model => DesignFiles.Model;

    /// <summary>
    /// Gathers immediate and delayed effects from interactions and triggers alike. Either may be
    /// missing, and OfType drops the nulls: an interaction with only a delayed part contributes one
    /// entry, not two.
    /// </summary>
    private static IEnumerable<Effects> AllEffects =>
        Model.Interactions.SelectMany(i => new[] { i.Effects, i.Later?.Effects })
            .Concat(Model.Triggers.SelectMany(t => new[] { t.Effects, t.Later?.Effects }))
            .OfType<Effects>();

    /// <summary>
    /// Looks among objects only, since a hotspot's value is a scene and not a component.
    /// </summary>
    private static IEnumerable<string> ObjectsOf(string component) =>
        Model.Scenes.Values.SelectMany(s => s.Objects).Where(o => o.Value == component).Select(o => o.Key);

    [Fact]
    public void Every_catalogued_scene_has_content_and_a_way_in()
    {
        // A detail scene can be entered through a hotspot or through an effect that opens it, so
        // both count as ways in.
        var targets = Model.Scenes.Values.SelectMany(s => s.Hotspots.Values)
            .Concat(AllEffects.Select(e => e.Detail).OfType<string>())
            .ToHashSet();
        foreach (var scene in Model.Walls.Concat(Model.DetailScenes.Values))
        {
            Assert.True(Model.Scenes.TryGetValue(scene, out var data), $"{scene} is not designed");
            Assert.True(data!.Objects.Count + data.Hotspots.Count > 0, $"{scene} is empty");
        }
        // This and the next check go in opposite directions: first a detail scene that nothing
        // opens, then an opening that leads to something other than a detail scene.
        Assert.Empty(Model.DetailScenes.Values.Where(s => !targets.Contains(s)).ToList());
        Assert.Empty(targets.Where(t => !Model.IsDetailScene(t)).ToList());
        // The loop has found every catalogued name among the scenes. More scenes than names
        // therefore means that one is in neither list, and fewer means that a name is listed
        // twice.
        Assert.Equal(Model.Walls.Count + Model.DetailScenes.Count, Model.Scenes.Count);
    }

    [Fact]
    public void Object_names_are_unique_and_everything_the_model_talks_about_stands_somewhere()
    {
        // SceneOf returns the first scene holding a name, so a name used twice would hide the
        // second object from the other checks.
        var names = Model.AllObjectNames.ToList();
        Assert.Empty(names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
        var talkedAbout = Model.Interactions.Select(i => i.Object)
            .Concat(Model.Interactions.Select(i => i.Onto).OfType<string>())
            .Concat(Model.Pickups.Keys).Concat(Model.Cyclers.Keys).Concat(Model.Openables.Keys).Concat(Model.Texts.Keys);
        // Must come before the next check, where two unknown names would both give null and pass
        // as being in the same scene.
        Assert.Empty(talkedAbout.Where(n => Model.SceneOf(n) == null).ToList());
        // Both ends of a drag have to be in one scene.
        Assert.All(Model.Interactions.Where(i => i.Onto != null), i => Assert.Equal(Model.SceneOf(i.Object), Model.SceneOf(i.Onto!)));
    }

    [Fact]
    public void Every_item_the_model_names_is_in_the_item_table()
    {
        var ids = DesignFiles.Items.Select(i => i.Id).ToHashSet();
        // Only the numbers of openables are filtered, because zero there means no item. The others
        // are checked as they stand, so a single number left out of the YAML arrives as zero and
        // fails unless the table has an item zero.
        var named = Model.Interactions.Select(i => i.With).OfType<int>()
            .Concat(Model.Openables.Values.SelectMany(o => o.Inner.Append(o.Item).Append(o.Key)).Where(id => id > 0))
            .Concat(Model.Pickups.Values.Select(p => p.Item)).Concat(Model.Cyclers.Values)
            .Concat(AllEffects.SelectMany(e => e.Use.Concat(e.Unuse).Concat(e.Show).Concat(e.Hide).Concat(e.Activate).Concat(e.Deactivate).Concat(e.Variant.Keys)))
            .Concat(Model.LampSymbols.Dials).Concat(Model.Planets.Items).Concat(Model.Planets.Chart.Keys)
            .Append(Model.LampSymbols.LightsItem).Append(Model.Mushrooms.Face).Append(Model.Mushrooms.Reward)
            .Append(Model.Alien.PortraitItem).Append(Model.Maze.ChestItem);
        Assert.Empty(named.Where(id => !ids.Contains(id)).Distinct());
    }

    /// <summary>
    /// Pairs a component with the exact number of objects that must carry it. Components not listed
    /// here are not checked by the test below, so a new puzzle element needs its own row.
    /// </summary>
    public static TheoryData<string, int> ElementCounts => new()
    {
        { "AlienPuzzleManager", 1 }, { "AlienPartController", 16 }, { "PaletteController", 1 }, { "PaletteColorController", 4 },
        { "AlienWallPictureController", 1 }, { "AlienPictureController", 1 },
        { "CookerButtonController", 1 }, { "DummyCookerButtonController", 1 }, { "OvenButtonController", 1 },
        { "CookerFlameController", 1 }, { "OvenFlameController", 1 },
        { "FlowerPuzzleController", 1 }, { "FlowerController", 8 }, { "FlowerGridCollider", 8 }, { "FlowerWithRewardController", 1 },
        { "WormPuzzleController", 1 }, { "WormPositionController", 7 }, { "WormButtonController", 6 },
        { "RollPuzzleManager", 1 }, { "CigarettePapersController", 1 }, { "SmokeRollController", 1 }, { "RollPuzzleController", 1 },
        { "CookerPotController", 1 }, { "PotItemController", 4 }, { "Blumumbo", 1 }, { "OvenDoorController", 1 }, { "BakenItemController", 1 },
        { "LampSymbolsController", 1 }, { "LampSymbolController", 6 }, { "PlanetBoxController", 1 }, { "PlanetController", 8 },
        { "MushroomFacesController", 1 }, { "MushroomFaceController", 3 },
        { "MouthController", 1 }, { "TongueController", 1 }, { "TeethController", 1 }, { "MirrorController", 1 },
        { "AquariumController", 1 }, { "OctopusController", 1 }, { "DropController", 1 },
        { "BoardController", 1 }, { "PaperController", 4 }, { "PaperChalkDrawingController", 1 },
        { "LightsController", 1 }, { "PlugController", 1 }, { "LampButtonController", 6 }, { "BulbController", 1 }, { "LightSwingController", 2 },
        { "UnicornController", 1 }, { "HornController", 1 }, { "HornTemplateController", 1 }, { "Bone", 1 }, { "SinkController", 1 },
        { "PlayerMoveController", 1 }, { "AvatarAbilityController", 1 }, { "CameraSmoothFollow", 1 }, { "ArrowNavigationController", 4 },
        { "PotionGeneratorController", 1 }, { "MazeManager", 1 }, { "KeyController", 1 }, { "ChestController", 1 },
    };

    [Theory]
    [MemberData(nameof(ElementCounts))]
    public void Each_element_stands_in_one_scene_as_often_as_its_puzzle_needs(string component, int count)
    {
        // A component spread over two scenes fails on the next line, even when its total is right:
        // seven worm positions split four and three do not pass.
        var places = Model.Scenes.Where(s => s.Value.Objects.ContainsValue(component)).Select(s => s.Key).ToList();
        Assert.Single(places);
        Assert.Equal(count, Model.Scenes[places[0]].Objects.Values.Count(c => c == component));
    }

    [Fact]
    public void Every_item_the_player_must_use_can_be_picked_up_somewhere()
    {
        // Items are asked for in three places: interactions, the rules kept in code by RoomWalker,
        // and the keys of openables.
        var needed = Model.Interactions.Select(i => i.With).OfType<int>()
            .Concat(RoomWalker.RuleUses.Select(u => u.Item))
            .Concat(Model.Openables.Values.Select(o => o.Key).Where(k => k > 0)).Distinct();
        var pickedUp = Model.Pickups.Values.Select(p => p.Item).ToHashSet();
        // The table lookup runs only for items that can be picked up, as the first condition ends
        // the test for the others. Single also throws if the table lists the number twice.
        Assert.Empty(needed.Where(id => !pickedUp.Contains(id) || !DesignFiles.Items.Single(i => i.Id == id).IsCollectable).ToList());
    }

    /// <summary>
    /// Sinks come from spending interactions, keyed openables and spending rules. A key has no
    /// variant, so it stands for every variant of its item. A rule names a component, which is
    /// expanded to each object carrying it, so a spending rule for a component with two objects
    /// clashes with itself.
    /// </summary>
    [Fact]
    public void No_item_can_be_spent_in_a_place_other_than_the_one_it_is_for()
    {
        // An item that two objects would take could be wasted on the wrong one: a dead end.
        var sinks = Model.Interactions.Where(i => i.Effects?.Spend == true && i.With != null)
            .Select(i => (Item: i.With!.Value, i.WithVariant, i.Object))
            .Concat(Model.Openables.Where(o => o.Value.Key > 0).Select(o => (Item: o.Value.Key, WithVariant: (int?)null, Object: o.Key)))
            .Concat(RoomWalker.RuleUses.Where(u => u.Spent).SelectMany(u => ObjectsOf(u.Component).Select(o => (u.Item, WithVariant: u.Variant, Object: o))))
            .Distinct()
            .ToList();
        // Two sinks clash when they take the same item at different objects and their variants can
        // coincide. Variant 1 at one object and variant 2 at another are fine, but a sink with no
        // variant clashes with both. Each clash is listed twice, once from either side.
        var clashes = sinks.SelectMany(a => sinks.Where(b => a.Item == b.Item && a.Object != b.Object
                && (a.WithVariant == null || b.WithVariant == null || a.WithVariant == b.WithVariant))
            .Select(b => $"{a.Item}: {a.Object} and {b.Object}"));
        Assert.Empty(clashes);
    }

    [Fact]
    public void Every_variant_an_object_asks_for_can_be_reached()
    {
        // A variant is reachable if the item starts with it, an effect sets it or a rule produces
        // it. Item and variant are compared as a pair: if item 5 starts at 0 and an effect sets it
        // to 2, asking for 5 at 1 fails. Whether the step comes early enough in play is not
        // examined here.
        var reachable = DesignFiles.Items.Select(i => (i.Id, i.SelectedVariant))
            .Concat(AllEffects.SelectMany(e => e.Variant.Select(v => (v.Key, v.Value))))
            .Concat(RoomWalker.RuleVariants)
            .ToHashSet();
        var asked = Model.Interactions.Where(i => i.With != null && i.WithVariant != null).Select(i => (i.With!.Value, i.WithVariant!.Value))
            .Concat(RoomWalker.RuleUses.Where(u => u.Variant != null).Select(u => (u.Item, u.Variant!.Value)));
        Assert.Empty(asked.Where(a => !reachable.Contains(a)).ToList());
    }

    [Fact]
    public void The_maze_is_closed_connected_and_has_room_for_its_potions()
    {
        var maze = Model.Maze;
        var width = maze.Grid[0].Length;
        Assert.All(maze.Grid, row => Assert.Equal(width, row.Length));
        // The top and bottom rows must be solid wall, and the next check does the same for both
        // ends of each row, so no path leaves the grid.
        Assert.All(maze.Grid[0].Concat(maze.Grid[^1]), c => Assert.Equal('#', c));
        Assert.All(maze.Grid, row => Assert.True(row[0] == '#' && row[^1] == '#'));
        Assert.Single(maze.Cells(c => c == 'S'));
        Assert.Single(maze.Cells(c => c == 'K'));

        // Spreads out from the single 'S' cell one step at a time. Membership in the free set also
        // serves as the bounds check, since a position outside the grid is never in it. Add
        // returns false for a cell already seen, so each is queued once and the loop ends.
        var free = maze.Cells(c => c != '#').ToHashSet();
        var seen = new HashSet<(int, int)> { maze.Cells(c => c == 'S').Single() };
        var queue = new Queue<(int X, int Y)>(seen);
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var next in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                if (free.Contains(next) && seen.Add(next)) queue.Enqueue(next);
            }
        }
        // Only free cells are ever added, so equal counts mean that the two sets are the same and
        // no pocket is cut off.
        Assert.Equal(free.Count, seen.Count);
        Assert.Equal(["slowDown", "speedUp", "zoom"], maze.Potions.Keys.Order());
        // There must be at least one potion, and no more of them than free cells.
        Assert.InRange(maze.Potions.Values.Sum(), 1, free.Count);
        // Each 'F' in the grid needs its own fire object in the scene, so the two must be changed
        // together.
        Assert.Equal(maze.Cells(c => c == 'F').Count(), Model.Scenes["Maze"].Objects.Values.Count(c => c == "FireController"));
    }

    [Fact]
    public void Every_shown_text_and_subtitle_has_an_english_text()
    {
        // Starts from the objects that show text, to catch one without an entry in Texts; the
        // reverse, an entry without an object, is covered by the test on names.
        var textObjects = Model.Scenes.Values.SelectMany(s => s.Objects).Where(o => o.Value == "LocalizedTextController").Select(o => o.Key);
        Assert.Empty(textObjects.Where(o => !Model.Texts.ContainsKey(o)).ToList());
        var keys = Model.Texts.Values.Concat(Model.Cutscenes.Values).SelectMany(k => k);
        Assert.Empty(keys.Where(k => !DesignFiles.English.ContainsKey(k)).ToList());
        Assert.Equal(["EndingCredits", "Intro1", "Outro1"], Model.Cutscenes.Keys.Order());
    }

    [Fact]
    public void English_texts_have_readable_keys_and_nothing_the_table_reader_would_cut()
    {
        // Reads the file itself, because the loaded table may no longer show the characters looked
        // for. The ban on carriage returns also means that a copy saved with Windows line ends
        // fails.
        var raw = File.ReadAllText(DesignFiles.EnglishTablePath);
        Assert.DoesNotContain('"', raw);
        Assert.DoesNotContain('\r', raw);
        // A key starts with a small letter and goes on with small letters, digits or underscores:
        // "lamp_2" passes, "Lamp" and "2lamp" do not.
        Assert.All(DesignFiles.English.Keys, k => Assert.Matches("^[a-z][a-z0-9_]*$", k));
    }
}
