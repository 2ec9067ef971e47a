/*
 * Plays a scripted or searched game of the room one WalkAction at a time, without the game
 * running, and throws WalkFailure as soon as a step is not possible. Step is the way in: it hands
 * the action to the method for its kind, lets the model's triggers settle, then checks the toolbox
 * size. Conditions are strings that Holds reads, and model effects go through Apply. The puzzle
 * rules work on GameItem copies made from ItemState, so their changes count only once From writes
 * them back. Delayed work sits in the pending list, which Wait counts down and a change of scene
 * empties.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using OddRoom.Maze;
using OddRoom.Puzzles;
using OddRoom.SceneObjects.Aquarium;
using OddRoom.SceneObjects.Mouth;
using OddRoom.SceneObjects.Variants;
using OddRoom.State;
using AlienColor = OddRoom.Puzzles.AlienPuzzleModel.Color;

namespace OddRoom.Tests.Design;

/// <summary>A walkthrough step whose preconditions do not hold, or that leads nowhere.</summary>
internal sealed class WalkFailure(WalkAction action, string reason) : Exception($"{action}: {reason}")
{
    public WalkAction Action { get; } = action;
}

/// <summary>
/// Plays walkthrough steps over the room model, keeping the state a player would see: the
/// scene and its back stack, the items' flags and variants, the toolbox selection, the design
/// facts, and the puzzles' own models. What the room model lists (hotspots, pickups, doors,
/// plain item uses) it plays from the model; what a puzzle decides (the shelf, the worm row,
/// the colouring, the roll, the burners, the pot, the drying, the teeth, the aquarium, the
/// answer rows, the maze walk) it asks the game's own rules classes. Every step must be
/// possible when it comes. A walker can be copied (for a search) and built from a saved game.
/// </summary>
internal sealed class RoomWalker
{
    /// <summary>
    /// Also the fallback when a saved wall is unknown to the model and when Back finds an empty
    /// stack.
    /// </summary>
    private const string FirstWall = "Room1Wall1";

    // The ids the game's components carry, read from the components themselves.
    private static readonly (int Knob, int Burner) Cooker = (new CookerButtonController().cookerButtonId, new CookerButtonController().cookerFlameId);
    /// <summary>
    /// Same shape as the cooker's pair, so TurnKnob and LightBurner serve both appliances.
    /// </summary>
    private static readonly (int Knob, int Burner) Oven = (new OvenButtonController().ovenButtonId, new OvenButtonController().ovenFlameId);
    /// <summary>
    /// Read from the cooker's flame only, but LightBurner asks for this same item at the oven's
    /// burner too.
    /// </summary>
    private static readonly int Matches = new CookerFlameController().matchesItemId;
    private const int Brush = AlienPuzzleRules.BrushId;
    private static readonly int Plant = MouthRules.JaanquaId;
    private static readonly int Pot = new KitchenCookerWallController().potId;
    private static readonly int BlumumboItem = new KitchenCookerWallController().blumumboId;
    private static readonly int Pill = MouthRules.PillId;
    private static readonly int RollResult = new RollTableWallController().koopalooSmokeId;

    /// <summary>
    /// Shared by a walker and its copies and only read here; anything the walk changes is first
    /// copied out of it, such as the worms' start row.
    /// </summary>
    private readonly RoomModel model;
    private readonly IReadOnlyList<ItemRecord> table;
    private readonly Dictionary<int, ItemState> items = [];
    /// <summary>
    /// Names compared exactly. Doors add and remove their own name plus ".open"; effects set and
    /// unset the others, and a saved game can add ".shown" facts.
    /// </summary>
    private readonly HashSet<string> facts = new(StringComparer.Ordinal);
    /// <summary>
    /// The last entry is where Back goes next. EnterDetail pushes and Back pops; walking left or
    /// right leaves it alone.
    /// </summary>
    private readonly List<string> stack = [];
    private readonly List<Pending> pending = [];
    /// <summary>
    /// Filled when a trigger's delayed effects have run, not when they are queued, so a trigger
    /// whose wait was cut short by leaving the scene can queue again on a later visit.
    /// </summary>
    private readonly HashSet<TriggerData> laterDone = [];
    /// <summary>
    /// Kept for failure messages only: it lets SelectItem name the step that used up an item. It is
    /// read only while the item's Used flag is set, so an old entry does no harm after the item is
    /// given back.
    /// </summary>
    private readonly Dictionary<int, WalkAction> spentAt = [];
    private ShelfPuzzleModel shelf = FlowerShelfRules.NewModel();
    private AlienPuzzleModel alien = new();
    private RollPuzzleModel roll = new();
    private string?[] worms = [];
    /// <summary>
    /// Cell index of the first flower of a swap; null means the next tap picks rather than swaps.
    /// </summary>
    private int? pickedCell;
    /// <summary>
    /// Seconds until the flowers rest again; TapFlower refuses taps until Wait has brought it to
    /// zero.
    /// </summary>
    private double flowersGliding;
    /// <summary>
    /// Maze position with y pointing up, so row 3 of the grid is held as Y = -3. Negate Y whenever
    /// the grid is read.
    /// </summary>
    private Vector2 avatar;
    /// <summary>
    /// Set before a step runs, so that a failure deep inside a rule can still name the step that
    /// caused it.
    /// </summary>
    private WalkAction current = new(0, "start");

    public RoomWalker(RoomModel model, IReadOnlyList<ItemRecord> table)
    {
        this.model = model;
        this.table = table;
        // Fills the items and the worm row but does not touch Scene, so the scene has to be set
        // separately.
        Reset();
        Scene = "MainMenu";
    }

    /// <summary>
    /// Changeable state is duplicated and only the model and table are shared. A new field that
    /// changes during a walk must be added here, or branches of a search would lose it or affect
    /// each other.
    /// </summary>
    private RoomWalker(RoomWalker other)
    {
        model = other.model;
        table = other.table;
        foreach (var (id, item) in other.items) items[id] = item.Copy();
        facts.UnionWith(other.facts);
        stack.AddRange(other.stack);
        // The clone takes over the time already counted down, and being a separate object it lets
        // one walker wait without shortening the other's delays.
        pending.AddRange(other.pending.Select(p => p with { }));
        laterDone.UnionWith(other.laterDone);
        foreach (var (id, at) in other.spentAt) spentAt[id] = at;
        // The row gets an array of its own because swaps are made in place.
        shelf = new ShelfPuzzleModel([.. other.shelf.flowerPositions], other.shelf.isPuzzleSolved);
        alien = CopyOf(other.alien);
        roll = CopyOf(other.roll);
        worms = [.. other.worms];
        pickedCell = other.pickedCell;
        flowersGliding = other.flowersGliding;
        avatar = other.avatar;
        current = other.current;
        Scene = other.Scene;
        Selected = other.Selected;
        MaxToolboxCount = other.MaxToolboxCount;
        VisitedScenes.UnionWith(other.VisitedScenes);
    }

    /// <summary>
    /// The walker of a saved game: the items, the shelf, the colouring and the roll as their
    /// files hold them (missing files are a new game's), standing on the saved wall with nothing
    /// selected. Doors stand open where their item shows its open look; a thing to pick up that
    /// its item remembers as revealed (the bone the unicorn dropped) is shown. What no file keeps (a
    /// pending reveal, the worm row, the maze walk, an ingredient waiting in the pot) starts over,
    /// as it does in the game.
    /// </summary>
    public static RoomWalker FromSaved(RoomModel model, IReadOnlyList<ItemRecord> table, SavedGame saved)
    {
        // Begins as a new game, so whatever the save does not mention keeps its starting value.
        var walker = new RoomWalker(model, table);
        if (saved.Items is { } list)
        {
            foreach (var game in list)
            {
                // Saved items that the table does not know are skipped.
                if (walker.items.TryGetValue(game.id, out var item)) item.From(game);
            }
        }
        foreach (var pickup in model.Pickups.Values)
        {
            // Only pickups with a list of needs are looked at, and only when the saved item
            // carries the revealed flag; a missing item list or item skips the pickup.
            if (pickup.Needs is not { } needs || saved.Items?.FirstOrDefault(g => g.id == pickup.Item) is not { hasAlreadyBeenRevealed: true }) continue;
            // Only the ".shown" needs are granted. Any other need of the same pickup still has to
            // be met in the walk.
            foreach (var need in needs.Where(n => n.EndsWith(".shown", StringComparison.Ordinal))) walker.facts.Add(need);
        }
        // A saved row that still needs its first arrangement is ignored, which leaves the new
        // shelf made by Reset.
        if (saved.Shelf is { } shelf && !FlowerShelfRules.NeedsInitialArrangement(shelf))
        {
            // A shelf marked solved whose row is not whole gets the solution row instead;
            // otherwise the saved row is copied, so later swaps do not write into the saved
            // record.
            walker.shelf = new ShelfPuzzleModel([.. (shelf.isPuzzleSolved && !FlowerShelfRules.IsWholeRow(shelf.flowerPositions) ? FlowerShelfRules.Solution() : shelf.flowerPositions)], shelf.isPuzzleSolved);
        }
        if (saved.Alien is { } alien) walker.alien = CopyOf(alien);
        if (saved.Roll is { } roll) walker.roll = CopyOf(roll);
        // Has to come after the items are loaded, because a door's open state is read from its
        // item's variant.
        foreach (var (name, openable) in model.Openables)
        {
            if (walker.IsOpen(openable)) walker.facts.Add(name + ".open");
        }
        var wall = saved.Scene?.selectedScene?.sceneName;
        // A saved detail scene, a missing name or an unknown one all lead to the first wall. The
        // back stack stays empty, which is right for a wall.
        walker.Scene = wall != null && model.Walls.Contains(wall) ? wall : FirstWall;
        walker.VisitedScenes.Add(walker.Scene);
        // The count starts from the loaded toolbox. Triggers have not run yet; they first do so at
        // the end of the first Step.
        walker.MaxToolboxCount = walker.Toolbox.Count();
        return walker;
    }

    /// <summary>
    /// What the things the rules decide take from the toolbox, by component: the item, the
    /// variant it must show (none: any) and whether it is spent there. The room model's own
    /// item uses are its interactions; these are the rest, for the design checks.
    /// </summary>
    public static IReadOnlyList<(string Component, int Item, int? Variant, bool Spent)> RuleUses { get; } =
    [
        ("SmokeRollController", RollRules.CigaretteFilterId, null, true),
        ("SmokeRollController", RollRules.TobaccoId, null, true),
        ("SmokeRollController", RollRules.JaanquaPlantId, Constants.JAANQUA_PLANT_CRUSHED_VARIANT, true),
        ("SmokeRollController", RollRules.SpecialIngredientId, null, true),
        ("BakenItemController", Plant, Constants.JAANQUA_PLANT_BASIC_VARIANT, true),
        ("TeethController", Plant, Constants.JAANQUA_PLANT_DRIED_VARIANT, false),
        ("OctopusController", AquariumRules.BlumumboId, null, true),
        ("DropController", AquariumRules.BlueGlassvialId, null, false),
        ("CookerFlameController", Matches, null, false),
        ("OvenFlameController", Matches, null, false),
        ("AlienPartController", Brush, null, false),
    ];

    /// <summary>The variants the rules turn items to: the filled vial, the dried and the crushed plant.</summary>
    public static IReadOnlyList<(int Item, int Variant)> RuleVariants { get; } =
    [
        (AquariumRules.BlueGlassvialId, AquariumRules.FilledVialVariant),
        (Plant, Constants.JAANQUA_PLANT_DRIED_VARIANT),
        (Plant, Constants.JAANQUA_PLANT_CRUSHED_VARIANT),
    ];

    public string Scene { get; private set; }
    /// <summary>
    /// Id of the item in hand, or null. Spending or using that item clears it, while changing scene
    /// keeps it.
    /// </summary>
    public int? Selected { get; private set; }
    /// <summary>
    /// A high-water mark over the walker's whole life; starting a new game does not lower it.
    /// </summary>
    public int MaxToolboxCount { get; private set; }
    public HashSet<string> VisitedScenes { get; } = [];
    public RoomModel Model => model;

    /// <summary>The last step played.</summary>
    public WalkAction Current => current;

    /// <summary>
    /// Worked out afresh from the flags on each reading, so setting or clearing Used is enough to
    /// take an item out or give it back.
    /// </summary>
    public IEnumerable<int> Toolbox => items.Values.Where(i => i.Collectable && i.Collected && !i.Used).Select(i => i.Id);

    /// <summary>
    /// These are the walker's own objects, not copies; changing one changes the walk.
    /// </summary>
    public IEnumerable<ItemState> AllItems => items.Values;

    /// <summary>
    /// An unknown id ends the walk here, whereas Game answers null for it so that the rules can
    /// deal with an absent item.
    /// </summary>
    public ItemState Item(int id) => items.TryGetValue(id, out var item) ? item : throw new WalkFailure(current, $"no item {id} in the item table");

    /// <summary>The shelf's row, cell 0 first.</summary>
    public IReadOnlyList<string> Flowers => shelf.flowerPositions;

    /// <summary>The flower picked for a swap, none when no swap is half done.</summary>
    public string? PickedFlower => pickedCell is int cell ? shelf.flowerPositions[cell] : null;

    /// <summary>The worm row as it stands in this visit, slot 0 first.</summary>
    public IReadOnlyList<string?> Worms => worms;

    public AlienPuzzleModel Alien => alien;

    public RollPuzzleModel Roll => roll;

    /// <summary>The avatar's cell in the maze grid (row 0 at the top).</summary>
    public (int X, int Y) AvatarCell => ((int)avatar.X, (int)-avatar.Y);

    /// <summary>
    /// True while something delayed is still waiting, so a further "wait" step could change the
    /// state.
    /// </summary>
    public bool HasPending => pending.Count > 0;

    public RoomWalker Copy() => new(this);

    /// <summary>
    /// The first failing step throws out of the loop; the steps before it stay played.
    /// </summary>
    public void Run(IEnumerable<WalkAction> actions)
    {
        foreach (var action in actions)
        {
            Step(action);
        }
    }

    /// <summary>
    /// A failing step is not rolled back: a pickup that overfills the toolbox has already been
    /// collected when the check throws. Take a Copy first if the state before the step is still
    /// needed.
    /// </summary>
    public void Step(WalkAction action)
    {
        current = action;
        switch (action.Kind)
        {
            case "new_game":
                Reset();
                Scene = "Intro1";
                break;
            case "cutscene_end":
                EndCutscene();
                break;
            case "left":
            case "right":
                GoAround(action.Kind == "right" ? 1 : -1);
                break;
            case "back":
                Back();
                break;
            case "select":
                SelectItem(int.Parse(action.Target!, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "tap":
                Tap(action.Target!);
                break;
            case "drag":
                Drag(action.Target!, action.Onto!);
                break;
            case "wait":
                Wait(action.Amount);
                break;
            case "hold":
                // The amount is cut to whole cells, so 3.7 walks three.
                Hold(action.Target!, (int)action.Amount);
                break;
            default:
                Fail($"unknown step '{action.Kind}'");
                break;
        }
        // Runs after each kind of step, waiting included, and before the toolbox is counted, so
        // items that triggers hand out or use up are part of the count.
        RunTriggers();
        MaxToolboxCount = Math.Max(MaxToolboxCount, Toolbox.Count());
        // Tests the highest count so far rather than the present one, so once the limit is passed
        // each later step fails as well.
        if (MaxToolboxCount > model.ToolboxSlots)
        {
            Fail($"the toolbox holds {MaxToolboxCount} items but has {model.ToolboxSlots} slots");
        }
        // Records the scene where the step ended, after triggers may have moved the player on.
        VisitedScenes.Add(Scene);
    }

    /// <summary>A line that tells two states apart: everything but the scene, the back stack and the visit's own arrangements.</summary>
    public string StateKey() =>
        Snapshot() + "|" + string.Join(",", shelf.flowerPositions) + (shelf.isPuzzleSolved ? "!" : "")
        + "|" + (int)alien.activeBrushColor + ":" + string.Join(",", alien.activeColors.Select(c => (int)c))
        + ":" + string.Join(",", alien.pictureParts.OrderBy(p => p.partName, StringComparer.Ordinal).Select(p => p.partName + "=" + (int)p.color))
        + (alien.isPuzzleSolved ? "!" : "")
        + "|" + roll.isCigarettePaperActive + roll.isTobaccoActive + roll.isFilterActive + roll.isJaanquaBasicActive + roll.isJaanquaWithSpecialActive + roll.hasBeenSmokeRolled
        + "|" + Selected + "|" + Scene switch { "Outro1" or "EndingCredits" => Scene, _ => "" };

    // --- moving around ---

    private void Reset()
    {
        // Scene, VisitedScenes and MaxToolboxCount are left as they are: callers choose the scene,
        // and the other two gather over the whole walk.
        items.Clear();
        foreach (var record in table)
        {
            // Each record gets a fresh state object, so the walk never alters the item table, and
            // a second Reset finds it unchanged.
            items[record.Id] = new ItemState(record);
        }
        facts.Clear();
        stack.Clear();
        pending.Clear();
        laterDone.Clear();
        spentAt.Clear();
        shelf = FlowerShelfRules.NewModel();
        alien = new AlienPuzzleModel();
        roll = new RollPuzzleModel();
        // Copied, because TapWorm moves worms within this array and the model's start row must
        // stay intact for the next visit.
        worms = [.. model.Worms.Start];
        pickedCell = null;
        Selected = null;
    }

    /// <summary>
    /// Only two scenes end as cutscenes: Intro1 leads to the first wall and Outro1 to the credits.
    /// Anywhere else the step fails.
    /// </summary>
    private void EndCutscene()
    {
        switch (Scene)
        {
            case "Intro1":
                // The intro's end starts the new game once more and enters the first wall.
                Reset();
                Scene = FirstWall;
                break;
            case "Outro1":
                Scene = "EndingCredits";
                break;
            default:
                Fail($"no cutscene is playing in {Scene}");
                break;
        }
    }

    /// <summary>
    /// Walls and detail scenes are where the toolbox can be opened; menus, cutscenes and credits
    /// that are neither are not.
    /// </summary>
    private bool InRoom => model.Walls.Contains(Scene) || model.IsDetailScene(Scene);

    private void GoAround(int direction)
    {
        var index = model.Walls.IndexOf(Scene);
        if (index < 0)
        {
            Fail($"left and right exist on walls only, not in {Scene}");
        }
        // Adding the count before the remainder keeps the index from going negative: with four
        // walls, left from 0 gives (0 - 1 + 4) % 4 = 3, and right from 3 gives 8 % 4 = 0.
        var next = model.Walls[(index + direction + model.Walls.Count) % model.Walls.Count];
        // Drops the old wall's delayed work before the new wall is entered.
        LeaveScene();
        Enter(next);
    }

    private void Back()
    {
        if (!model.IsDetailScene(Scene))
        {
            Fail($"there is no back arrow in {Scene}");
        }
        LeaveScene();
        // The stack can be empty in a detail scene, since a Goto effect changes the scene without
        // pushing; the first wall then stands in.
        var previous = stack.Count > 0 ? stack[^1] : FirstWall;
        if (stack.Count > 0)
        {
            // The entry is popped before entering, and Enter itself never pushes, so repeated Back
            // steps walk down the stack one scene at a time.
            stack.RemoveAt(stack.Count - 1);
        }
        Enter(previous);
    }

    private void EnterDetail(string detail)
    {
        if (!model.IsDetailScene(detail))
        {
            Fail($"{detail} is not a catalogued detail scene");
        }
        LeaveScene();
        // Pushed while Scene still names the place being left; after Enter it would be the detail
        // scene itself.
        stack.Add(Scene);
        Enter(detail);
    }

    /// <summary>
    /// Lays out what belongs to a single visit. It neither clears pending work nor touches the
    /// stack, so callers do both as their move requires. It is also called with the scene already
    /// shown when an item is selected.
    /// </summary>
    private void Enter(string scene)
    {
        Scene = scene;
        // Arrangements that are not saved start over on every visit.
        pickedCell = null;
        // Forgets a glide still in progress, so the first flower tap of a visit does not have to
        // wait.
        flowersGliding = 0;
        // A scene without catalogued objects has nothing to lay out.
        if (!model.Scenes.TryGetValue(scene, out var data))
        {
            return;
        }
        if (data.Objects.ContainsValue("WormPuzzleController"))
        {
            // Since selecting an item re-enters the scene, doing so halfway through the worm
            // puzzle also puts the worms back at their start.
            worms = [.. model.Worms.Start];
        }
        // Every part of the picture records its colour as it shows itself (none yet: EMPTY).
        foreach (var part in data.Objects.Where(o => o.Value == "AlienPartController").Select(o => AlienPuzzleRules.BaseName(o.Key)))
        {
            AlienPuzzleRules.SetColorByPart(alien, AlienPuzzleRules.GetColorByPart(alien, part), part);
        }
        if (data.Objects.ContainsValue("AlienPartController"))
        {
            // Checked only after the loop, when all parts of the scene have their colour recorded,
            // and once rather than for each part.
            AlienPuzzleRules.CheckCorrectSolution(alien);
        }
        if (scene == "Maze")
        {
            // Single makes the maze need exactly one 'S'; none or two would throw here.
            var (x, y) = model.Maze.Cells(c => c == 'S').Single();
            // The row becomes a negative Y: a start in column 2 of row 5 gives (2, -5).
            avatar = new Vector2(x, -y);
        }
    }

    // Whatever a scene was about to do after a delay is lost when the player leaves it.
    private void LeaveScene() => pending.Clear();

    private void SelectItem(int id)
    {
        if (!InRoom)
        {
            Fail($"the toolbox cannot be opened from {Scene}");
        }
        var item = Item(id);
        // Asked before the toolbox test, which would fail too but could only say the item is
        // missing. An item already used in a saved game has no recorded step and gets that plainer
        // message.
        if (item.Used && spentAt.TryGetValue(id, out var spent))
        {
            Fail($"item {id} ({item.Name}) was spent at {spent} but is needed here");
        }
        if (!Toolbox.Contains(id))
        {
            Fail($"item {id} ({item.Name}) is not in the toolbox");
        }
        // The toolbox is a scene of its own: going there and back reloads the current scene.
        LeaveScene();
        // Enter leaves the selection alone, so it survives the reload, while a half-done flower
        // swap does not.
        Selected = id;
        Enter(Scene);
    }

    // --- taps ---

    private void Tap(string name)
    {
        // Kinds of things are tried in a fixed order: hotspot, openable, pickup, cycler, puzzle,
        // then the model's interactions. The first that knows the name decides, so an interaction
        // for a name that is also a hotspot is never reached.
        RequireHere(name);
        var sceneData = model.Scenes[Scene];
        if (sceneData.Hotspots.TryGetValue(name, out var target))
        {
            EnterDetail(target);
            return;
        }
        if (model.Openables.TryGetValue(name, out var openable))
        {
            TapOpenable(name, openable);
            return;
        }
        if (model.Pickups.TryGetValue(name, out var pickup))
        {
            // A pickup without a needs list requires its item to be visible. An empty list is
            // different: it requires nothing.
            var needs = pickup.Needs ?? [$"visible:{pickup.Item}"];
            RequireAll(needs, name);
            // Looks at Collected rather than the toolbox, so an item that was taken and then used
            // up cannot be taken again.
            if (Item(pickup.Item).Collected)
            {
                Fail($"{name} has already been taken");
            }
            Item(pickup.Item).Collected = true;
            return;
        }
        if (model.Cyclers.TryGetValue(name, out var cycled))
        {
            Cycle(cycled);
            return;
        }
        if (TapPuzzle(name, sceneData.Objects.GetValueOrDefault(name)))
        {
            return;
        }
        // The first interaction that fits wins, so the order in the model matters when several
        // share an object. Those with an Onto belong to Drag.
        var interaction = model.Interactions.FirstOrDefault(i => i.Object == name && i.Onto == null && Fits(i));
        if (interaction == null)
        {
            Fail($"tapping {name} does nothing now (selected: {Selected?.ToString() ?? "nothing"})");
        }
        Apply(interaction!);
    }

    /// <summary>A tap on a thing whose answer the game's rules give; false for anything else.</summary>
    private bool TapPuzzle(string name, string? component)
    {
        switch (component)
        {
            case "FlowerController":
                TapFlower(name);
                return true;
            case "WormButtonController":
                TapWorm(name);
                return true;
            case "AlienPartController":
                // The brush stays in hand after painting, so several parts can be painted with one
                // selection.
                if (Selected != Brush)
                {
                    Fail($"painting needs the brush ({Brush}) selected");
                }
                AlienPuzzleRules.SetColorByPart(alien, alien.activeBrushColor, AlienPuzzleRules.BaseName(name));
                AlienPuzzleRules.CheckCorrectSolution(alien);
                return true;
            case "PaletteColorController":
                var color = ColorOf(name);
                // A colour must have been enabled before it can be put on the brush; EnableColor
                // effects do that.
                if (!AlienPuzzleRules.IsColorAvailable(alien, color))
                {
                    Fail($"the palette does not offer {color} yet");
                }
                alien.activeBrushColor = color;
                return true;
            case "CigarettePapersController":
                // Needs no selected item and takes nothing from the toolbox.
                roll.isCigarettePaperActive = true;
                return true;
            case "SmokeRollController":
                TapRoll(name);
                return true;
            case "CookerButtonController":
                TurnKnob(Cooker);
                return true;
            case "OvenButtonController":
                TurnKnob(Oven);
                return true;
            case "CookerFlameController":
                LightBurner(name, Cooker);
                return true;
            case "OvenFlameController":
                LightBurner(name, Oven);
                return true;
            case "BakenItemController":
                TapOvenSpot(name);
                return true;
            case "TeethController":
                // The rule looks at the item in hand, so having the dried plant in the toolbox is
                // not enough.
                if (!MouthRules.CanCrush(SelectedGame()))
                {
                    Fail($"the teeth crush only the dried plant (selected: {Selected?.ToString() ?? "nothing"})");
                }
                // Changes the plant in place without Spend, so it remains selected and can be used
                // again.
                Change(Plant, MouthRules.Crush);
                return true;
            case "OctopusController":
                // The aquarium's stage is not stored: it is worked out from the octopus and
                // Blumumbo items each time it is asked for, so those items alone carry the
                // progress.
                if (Selected != AquariumRules.BlumumboId || AquariumRules.StateOf(Game(AquariumRules.OctopusId), Game(AquariumRules.BlumumboId)) != AquariumState.OctopusIn)
                {
                    Fail("the octopus eats the Blumumbo once it swims in the tank");
                }
                Spend();
                return true;
            case "DropController":
                if (Selected != AquariumRules.BlueGlassvialId || AquariumRules.StateOf(Game(AquariumRules.OctopusId), Game(AquariumRules.BlumumboId)) != AquariumState.BigOctopus)
                {
                    Fail("the drop fills the blue vial once the octopus has grown");
                }
                // Only the vial's look changes; it stays in the toolbox and in hand.
                Item(AquariumRules.BlueGlassvialId).Variant = AquariumRules.FilledVialVariant;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Takes the text after the last underscore, so a name ending in "_red" is read as red in any
    /// letter case. Without an underscore LastIndexOf gives -1 and the whole name is parsed. A word
    /// that is no colour throws from Enum.Parse, not as a WalkFailure.
    /// </summary>
    private static AlienColor ColorOf(string blob) =>
        Enum.Parse<AlienColor>(blob[(blob.LastIndexOf('_') + 1)..], ignoreCase: true);

    private void TapRoll(string name)
    {
        var selected = SelectedGame();
        // With nothing in hand the rule gets a null id and variant 0. It only names the move;
        // Apply then carries it out on the roll, or answers false if it is not possible now.
        var move = RollRules.MoveFor(roll, selected?.id, selected?.selectedVariant ?? 0);
        if (!RollRules.Apply(roll, move))
        {
            Fail($"tapping {name} does nothing now (selected: {Selected?.ToString() ?? "nothing"})");
        }
        // Reached only when the move succeeded, so an item is never spent on a refused one. Moves
        // not listed here take nothing from the toolbox.
        switch (move)
        {
            case RollMove.JaanquaBasic:
                // Rolled in for good: the plant is nowhere in the room any more.
                Item(Plant).Visible = false;
                Spend();
                break;
            case RollMove.Filter:
            case RollMove.Tobacco:
            case RollMove.JaanquaWithSpecial:
                Spend();
                break;
        }
    }

    private void TurnKnob((int Knob, int Burner) pair)
    {
        // Game returns copies, so what the rule does to the knob and burner has no effect until
        // From stores it below.
        var knob = Game(pair.Knob)!;
        var burner = Game(pair.Burner);
        // The last argument is the wanted state, the opposite of the present one.
        BurnerRules.Turn(knob, burner, !BurnerRules.IsOn(knob));
        Item(pair.Knob).From(knob);
        // The burner may be missing from the table; the knob may not.
        if (burner != null) Item(pair.Burner).From(burner);
    }

    private void LightBurner(string name, (int Knob, int Burner) pair)
    {
        if (Selected != Matches)
        {
            Fail($"{name} lights with the matches ({Matches}) only");
        }
        var burner = Game(pair.Burner)!;
        // The rule sees both knob and burner but only the burner is stored afterwards. The matches
        // are not spent, so they can light the other appliance too.
        if (!BurnerRules.Light(Game(pair.Knob), burner))
        {
            Fail($"{name} does not light now (the knob must be on and the burner out)");
        }
        Item(pair.Burner).From(burner);
    }

    private void TapOvenSpot(string name)
    {
        var plant = Game(Plant);
        // The fact is kept by ToggleOpenable, and by FromSaved for a door saved open.
        if (!facts.Contains("oven_door.open"))
        {
            Fail($"{name} is behind the closed oven door");
        }
        // Putting in is tried before taking back. Spend marks the plant used, and that flag is
        // what keeps it out of the toolbox while it lies in the oven.
        if (DryingRules.CanPutIn(plant, SelectedGame()))
        {
            Spend();
            return;
        }
        if (DryingRules.CanTakeBack(plant))
        {
            // The toolbox leaves out used items, so clearing the flag is what hands the plant
            // back. It is not selected again by this.
            Item(Plant).Used = false;
            return;
        }
        Fail($"tapping {name} does nothing now (selected: {Selected?.ToString() ?? "nothing"})");
    }

    private void Drag(string name, string onto)
    {
        RequireHere(name);
        RequireHere(onto);
        // Both ends must be in the present scene, and the pair must match exactly: dragging A onto
        // B does not find an interaction listed as B onto A.
        var interaction = model.Interactions.FirstOrDefault(i => i.Object == name && i.Onto == onto && Fits(i));
        if (interaction == null)
        {
            Fail($"dragging {name} onto {onto} does nothing now");
        }
        Apply(interaction!);
    }

    /// <summary>
    /// Without a With, whatever is in hand is accepted and WithVariant is not looked at. With one,
    /// that item must be selected, in the given variant if there is one. All Needs must hold in
    /// either case.
    /// </summary>
    private bool Fits(InteractionData i) =>
        (i.With == null || (Selected == i.With && (i.WithVariant == null || Item(i.With.Value).Variant == i.WithVariant)))
        && i.Needs.All(Holds);

    private void Apply(InteractionData interaction)
    {
        if (interaction.Effects != null)
        {
            Apply(interaction.Effects);
        }
        // Queued after the immediate effects on purpose of order: if those change the scene they
        // empty the pending list, and delayed effects added earlier would be lost.
        if (interaction.Later != null)
        {
            pending.Add(new Pending(interaction.Later.After, interaction.Later.Effects, null, null));
        }
    }

    private void TapOpenable(string name, OpenableData openable)
    {
        var item = Item(openable.Item);
        // Active means unlocked here. An unlocked door just toggles, whatever is in hand.
        if (!item.Active)
        {
            // A key of zero or less means no item opens it, so an effect has to activate the door
            // instead.
            if (openable.Key <= 0 || Selected != openable.Key)
            {
                Fail($"{name} is locked");
            }
            Spend();
            item.Active = true;
            // The door opens one second later, through Wait. If the player leaves before that the
            // opening is lost, but the door remains unlocked and the next tap there opens it.
            pending.Add(new Pending(1, null, null, name));
            return;
        }
        ToggleOpenable(name, openable);
    }

    private bool IsOpen(OpenableData openable)
    {
        var item = Item(openable.Item);
        // Judged by the variant's name, not its number. An index outside the list counts as not
        // open rather than throwing.
        return item.Variant >= 0 && item.Variant < item.Variants.Count && item.Variants[item.Variant].Contains("opened", StringComparison.Ordinal);
    }

    private void ToggleOpenable(string name, OpenableData openable)
    {
        var item = Item(openable.Item);
        // Steps to the next look and wraps round, so a door with two looks goes 0, 1, 0. The item
        // needs at least one variant.
        item.Variant = (item.Variant + 1) % item.Variants.Count;
        var sprite = item.Variants[item.Variant];
        // A name with neither "closed" nor "opened" changes the look only: contents and fact stay
        // as they were.
        if (sprite.Contains("closed", StringComparison.Ordinal))
        {
            // Things already taken keep their flag; only what still lies inside disappears with
            // the closing door.
            foreach (var inner in openable.Inner.Where(i => !Item(i).Collected))
            {
                Item(inner).Visible = false;
            }
            if (openable.DriesPlant)
            {
                // Shutting the door on the lit oven dries a fresh plant that lies inside.
                var plant = Game(Plant);
                // Dry reports whether it changed the plant, and only then is the copy stored. This
                // happens at the moment of closing, so a burner lit after the door is shut dries
                // nothing until the door is next closed.
                if (DryingRules.Dry(plant, Game(Oven.Burner), DryingRules.IsInOven(plant))) Item(Plant).From(plant!);
            }
            facts.Remove(name + ".open");
        }
        if (sprite.Contains("opened", StringComparison.Ordinal))
        {
            foreach (var inner in openable.Inner.Where(i => !Item(i).Collected))
            {
                Item(inner).Visible = true;
            }
            facts.Add(name + ".open");
        }
    }

    private void Cycle(int id)
    {
        var item = Item(id);
        if (item.Variants.Count == 0)
        {
            Fail($"item {id} has no variants to turn through");
        }
        // Wraps from the last look to the first: with three variants, 2 is followed by 0.
        item.Variant = (item.Variant + 1) % item.Variants.Count;
    }

    private void TapFlower(string name)
    {
        // The small tolerance forgives what rounding leaves after several short waits.
        if (flowersGliding > 1e-9)
        {
            Fail($"{name} is tapped while flowers still glide; the shelf ignores it");
        }
        var cell = Array.IndexOf(shelf.flowerPositions, name);
        if (cell < 0)
        {
            Fail($"{name} stands on no cell of the shelf");
        }
        // The first tap only remembers its cell; the second does the swap. Tapping the same flower
        // twice ends the pick with a glide of zero seconds.
        if (pickedCell is not int picked)
        {
            pickedCell = cell;
            return;
        }
        FlowerShelfRules.Swap(shelf.flowerPositions, picked, cell);
        // Solved is only ever set here, never cleared, so moving flowers afterwards does not undo
        // it.
        if (!shelf.isPuzzleSolved && FlowerShelfRules.Matches(shelf.flowerPositions, FlowerShelfRules.Solution()))
        {
            shelf.isPuzzleSolved = true;
        }
        // Time is distance over speed: a swap between cells 1 and 4 with spacing 2 and speed 3
        // takes 3 * 2 / 3 = 2 seconds, which the walk must wait before the next flower tap.
        flowersGliding = Math.Abs(picked - cell) * model.Flowers.CellSpacing / model.Flowers.GlideSpeed;
        pickedCell = null;
    }

    private void TapWorm(string name)
    {
        var i = Array.IndexOf(worms, name);
        // Turns the row into the form the rules expect, true for a free slot: worm, gap, worm
        // becomes false, true, false.
        var empty = worms.Select(w => w == null).ToArray();
        // Each worm goes one way only, fixed by the model. The rule answers the slot it lands in,
        // or null when it is blocked.
        var target = model.Worms.MovesDown[name] ? WormRules.CheckMoveDown(empty, i) : WormRules.CheckMoveUp(empty, i);
        if (target is not int to)
        {
            Fail($"{name} cannot move");
            // Fail always throws, but definite assignment does not take that into account; without
            // the return, using "to" below would not compile.
            return;
        }
        worms[to] = name;
        worms[i] = null;
    }

    private void Hold(string arrow, int cells)
    {
        if (Scene != "Maze")
        {
            Fail("the arrows exist in the maze only");
        }
        // The arrows feed the avatar's input axes; the grid's row 0 is the top, so up is +y.
        var input = arrow switch
        {
            "UP" => new Vector2(0, 1),
            "DOWN" => new Vector2(0, -1),
            "LEFT" => new Vector2(-1, 0),
            "RIGHT" => new Vector2(1, 0),
            _ => throw new WalkFailure(current, $"no arrow {arrow}"),
        };
        var direction = MazeSteps.VectorToDirectionalVector(input);
        // Goes cell by cell so that walls and the key are noticed on the way. A count of zero
        // moves nothing and does not fail.
        for (var n = 1; n <= cells; n++)
        {
            // The grid is indexed by row from the top, hence the negated Y in the wall test.
            var (next, moving) = MazeSteps.Step(avatar, direction, c => !model.Maze.IsFree((int)c.X, (int)-c.Y));
            if (!moving)
            {
                // Names the blocked cell and the cells walked: a wall in the way of the third step
                // reports "after 2 cells".
                Fail($"a wall at {AvatarCellOf(avatar + direction)} after {n - 1} cells");
            }
            avatar = next;
            var (x, y) = AvatarCell;
            if (model.Maze.Grid[y][x] == 'K')
            {
                // The key must lie on the last cell of the hold. Holding for five cells when the
                // key is on the third fails here.
                if (n != cells)
                {
                    Fail("the key is reached before the arrow is let go; the maze is already gone");
                }
                // The key unlocks a locked chest, moves it to its next look and leaves the maze;
                // an unlocked chest it only leaves as it is.
                var chest = Item(model.Maze.ChestItem);
                if (!chest.Active)
                {
                    chest.Active = true;
                    if (chest.Variants.Count > 0)
                    {
                        chest.Variant = (chest.Variant + 1) % chest.Variants.Count;
                    }
                }
                // Returns to the scene the maze was opened from and drops the maze's pending work.
                // The key was on the last cell, so the loop ends too.
                Back();
            }
        }
    }

    private static (int X, int Y) AvatarCellOf(Vector2 v) => ((int)v.X, (int)-v.Y);

    // --- effects and conditions ---

    private void Apply(Effects e)
    {
        // The order of these lines decides conflicts: a fact both set and unset ends up unset, and
        // an item in both Use and Unuse ends up unused.
        foreach (var f in e.Set) facts.Add(f);
        foreach (var f in e.Unset) facts.Remove(f);
        if (e.Collect is int collected) Item(collected).Collected = true;
        if (e.Spend) Spend();
        foreach (var id in e.Use)
        {
            Item(id).Used = true;
            spentAt[id] = current;
            // A used item is no longer in the toolbox, so it cannot stay in hand.
            if (Selected == id) Selected = null;
        }
        foreach (var id in e.Unuse) Item(id).Used = false;
        foreach (var id in e.Show) Item(id).Visible = true;
        foreach (var id in e.Hide) Item(id).Visible = false;
        foreach (var id in e.Activate) Item(id).Active = true;
        foreach (var id in e.Deactivate) Item(id).Active = false;
        foreach (var (id, variant) in e.Variant) Item(id).Variant = variant;
        // The colour's name must match the enum's letter case here, unlike the names that ColorOf
        // reads.
        if (e.EnableColor != null) AlienPuzzleRules.EnableColor(alien, Enum.Parse<AlienColor>(e.EnableColor));
        if (e.FinishBoiling)
        {
            var pot = Game(Pot);
            var burner = Game(Cooker.Burner);
            // Works on copies of the pot and the cooker's burner; both must be in the table, and
            // both are stored again because the rule is given both.
            PotRules.FinishBoiling(pot, burner);
            Item(Pot).From(pot!);
            Item(Cooker.Burner).From(burner!);
        }
        if (e.ResetWorms) worms = [.. model.Worms.Start];
        // Scene changes come last, so the other effects are applied while the old scene still
        // stands.
        if (e.Detail != null) EnterDetail(e.Detail);
        if (e.Goto != null)
        {
            // Bypasses Enter and the back stack: pending work is dropped, but nothing is laid out
            // for the new scene and Back will not return to this one.
            LeaveScene();
            Scene = e.Goto;
        }
    }

    private void Spend()
    {
        if (Selected is not int id)
        {
            Fail("nothing is selected to spend");
            return;
        }
        // Used, the recorded step and the cleared selection belong together; setting Used alone
        // would leave an item in hand that the toolbox no longer holds.
        Item(id).Used = true;
        spentAt[id] = current;
        Selected = null;
    }

    private void Wait(double seconds)
    {
        flowersGliding = Math.Max(0, flowersGliding - seconds);
        // Goes through a copy, because effects may queue work or empty the list. Work queued
        // during this wait is not in the copy and keeps its full delay.
        foreach (var p in pending.ToList())
        {
            p.Remaining -= seconds;
            // The tolerance makes ten waits of 0.1 complete a delay of 1, though rounding leaves a
            // tiny rest. Remove answers false when an earlier effect in this wait left the scene
            // and emptied the list, so the lost work does not run.
            if (p.Remaining <= 1e-9 && pending.Remove(p))
            {
                if (p.Effects != null) Apply(p.Effects);
                if (p.Opens != null) ToggleOpenable(p.Opens, model.Openables[p.Opens]);
                // Marks the trigger as finished, so RunTriggers will not queue its delayed part
                // again before the next Reset.
                if (p.Source != null) laterDone.Add(p.Source);
            }
        }
    }

    private void RunTriggers()
    {
        // One trigger's effects can satisfy another's conditions, so passes repeat until one
        // changes nothing. Immediate effects run again while their conditions hold, so they must
        // settle when repeated; one that flips a variant each time would exhaust the ten passes.
        for (var pass = 0; pass < 10; pass++)
        {
            var before = Fingerprint();
            // Conditions are tested as each trigger is reached, so it already sees what earlier
            // triggers did in the same pass.
            foreach (var t in model.Triggers.Where(t => t.When.All(Holds)))
            {
                // A trigger of one scene acts only while the player is in it.
                if (t.Effects != null && (t.Scene == null || t.Scene == Scene))
                {
                    Apply(t.Effects);
                }
                // Queues the delayed part once: not if it has already run, nor while it is still
                // waiting. Without the second test each pass would add another copy and the passes
                // would not settle.
                if (t.Later != null && (t.Scene == null || t.Scene == Scene) && !laterDone.Contains(t) && pending.All(p => p.Source != t))
                {
                    pending.Add(new Pending(t.Later.After, t.Later.Effects, t, null));
                }
            }
            if (Fingerprint() == before)
            {
                return;
            }
        }
        Fail("the triggers never settle");
    }

    /// <summary>
    /// Facts are sorted because a hash set promises no order, and equal states must give equal
    /// text. Pending work counts by number only, not by content or time left.
    /// </summary>
    private string Snapshot() =>
        string.Join(",", facts.Order(StringComparer.Ordinal)) + "|" + string.Join(",", items.Values.Select(i => i.ToString())) + "|" + pending.Count;

    // A quick fingerprint for "did the triggers change anything": asked twice a pass, every step.
    private long Fingerprint()
    {
        // Covers facts, item flags and the number of pending entries, not the scene or the
        // selection. HashCode differs from one process to the next, so compare these values within
        // a run only.
        var hash = new HashCode();
        foreach (var f in facts.Order(StringComparer.Ordinal)) hash.Add(f);
        foreach (var i in items.Values) hash.Add(i.Flags);
        hash.Add(pending.Count);
        // The shift leaves the low eight bits for the number of facts, and the pending count
        // starts at bit 40, so changes in those counts show besides the hash.
        return ((long)hash.ToHashCode() << 8) ^ facts.Count ^ ((long)pending.Count << 40);
    }

    public bool Holds(string condition)
    {
        // Negation works on any condition: "!used:5" holds while item 5 is unused.
        if (condition.StartsWith('!'))
        {
            return !Holds(condition[1..]);
        }
        var colon = condition.IndexOf(':', StringComparison.Ordinal);
        // A condition without a colon is the name of a fact, so a fact whose own name has a colon
        // could not be asked for.
        if (colon < 0)
        {
            return facts.Contains(condition);
        }
        // Splits at the first colon only: "variant:7=2" becomes the kind "variant" and the
        // argument "7=2", which asks whether item 7 shows variant 2.
        var (kind, arg) = (condition[..colon], condition[(colon + 1)..]);
        int Id(string s) => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        return kind switch
        {
            "has" => Toolbox.Contains(Id(arg)),
            "visible" => Item(Id(arg)).Visible,
            "collected" => Item(Id(arg)).Collected,
            "used" => Item(Id(arg)).Used,
            "active" => Item(Id(arg)).Active,
            "variant" => Item(Id(arg.Split('=')[0])).Variant == Id(arg.Split('=')[1]),
            "correct" => Item(Id(arg)).IsCorrect,
            "color" => AlienPuzzleRules.IsColorAvailable(alien, Enum.Parse<AlienColor>(arg)),
            "solved" => IsSolved(arg),
            "rule" => RuleHolds(arg),
            _ => throw new WalkFailure(current, $"unknown condition '{condition}'"),
        };
    }

    /// <summary>
    /// Flowers and the picture answer from a stored flag; the worms, planets and lamp symbols are
    /// judged from how they stand now, so those can stop being solved.
    /// </summary>
    private bool IsSolved(string puzzle) => puzzle switch
    {
        "flowers" => shelf.isPuzzleSolved,
        "worms" => WormRules.IsCorrectOrder(worms),
        "alien" => alien.isPuzzleSolved,
        "planets" => VariantAnswers.AllCorrect([.. model.Planets.Items.Select(id => Item(id).IsCorrect)]),
        "lamp_symbols" => VariantAnswers.AllCorrect([.. model.LampSymbols.Dials.Select(id => Item(id).IsCorrect)]),
        _ => throw new WalkFailure(current, $"unknown puzzle '{puzzle}'"),
    };

    /// <summary>The questions the room model hands to the game's rules by name.</summary>
    private bool RuleHolds(string name) => name switch
    {
        "pot_on_cooker" => PotRules.IsOnCooker(Game(Pot)),
        "pot_boils" => PotRules.CanBoil(Game(Cooker.Burner), Game(Pot), PotRules.AllIn(model.PotIngredients.Select(Game)), isBoilingStarted: false),
        "blumumbo_waits" => PotRules.ShowsBlumumbo(Game(Pot), Game(BlumumboItem)),
        "plant_owed" => MouthRules.IsPlantOwed(Game(Pill), Game(Plant)),
        "roll_waits" => RollRules.IsResultWaiting(roll, Game(RollResult)),
        "aquarium_empty" => AquariumRules.StateOf(Game(AquariumRules.OctopusId), Game(AquariumRules.BlumumboId)) == AquariumState.Empty,
        _ => throw new WalkFailure(current, $"unknown rule '{name}'"),
    };

    /// <summary>The item as a game item, for the rules; none when the table has no such item.</summary>
    private GameItem? Game(int id) => items.TryGetValue(id, out var item) ? item.ToGameItem() : null;

    /// <summary>
    /// A copy, as from Game: fine for asking a rule, but a change made to it is lost unless stored
    /// with From.
    /// </summary>
    private GameItem? SelectedGame() => Selected is int id ? Game(id) : null;

    /// <summary>
    /// The rule gets a copy, or null for an absent item, and answers whether it changed anything.
    /// Only a true answer is stored, so a rule must not answer true for null.
    /// </summary>
    private void Change(int id, Func<GameItem?, bool> rule)
    {
        var game = Game(id);
        if (rule(game)) Item(id).From(game!);
    }

    private void RequireHere(string name)
    {
        // The model gives one scene for a name, so a step must first walk to that scene; the
        // message says which one.
        var scene = model.SceneOf(name);
        if (scene != Scene)
        {
            Fail($"{name} is not in {Scene} (it is in {scene ?? "no scene"})");
        }
    }

    private void RequireAll(IEnumerable<string> conditions, string what)
    {
        // Gathers all unmet conditions before failing, so the message shows everything still
        // missing and not just the first.
        var missing = conditions.Where(c => !Holds(c)).ToList();
        if (missing.Count > 0)
        {
            Fail($"{what} needs {string.Join(", ", missing)}");
        }
    }

    /// <summary>
    /// Lets null checks that end in Fail count as checks for the code after them. It does not help
    /// definite assignment, which is why some calls are followed by a return.
    /// </summary>
    [DoesNotReturn]
    private void Fail(string reason) => throw new WalkFailure(current, reason);

    /// <summary>
    /// The colour list and the picture parts are rebuilt as new objects, since painting and
    /// enabling colours would otherwise show in both models.
    /// </summary>
    private static AlienPuzzleModel CopyOf(AlienPuzzleModel m) => new()
    {
        activeBrushColor = m.activeBrushColor,
        activeColors = [.. m.activeColors],
        pictureParts = [.. m.pictureParts.Select(p => new AlienPuzzleModel.PicturePart(p.partName, p.color))],
        isPuzzleSolved = m.isPuzzleSolved,
    };

    /// <summary>
    /// Plain flags only, so copying them one by one is a full copy. A flag added to the model must
    /// be added here and in StateKey.
    /// </summary>
    private static RollPuzzleModel CopyOf(RollPuzzleModel m) => new()
    {
        isCigarettePaperActive = m.isCigarettePaperActive,
        isTobaccoActive = m.isTobaccoActive,
        isFilterActive = m.isFilterActive,
        isJaanquaBasicActive = m.isJaanquaBasicActive,
        isJaanquaWithSpecialActive = m.isJaanquaWithSpecialActive,
        hasBeenSmokeRolled = m.hasBeenSmokeRolled,
    };

    /// <summary>Something a scene does after a while: effects, or a door that opens once unlocked.</summary>
    private sealed record Pending(double After, Effects? Effects, TriggerData? Source, string? Opens)
    {
        /// <summary>
        /// Starts at the full delay and is counted down by Wait, while After keeps the delay as
        /// given.
        /// </summary>
        public double Remaining { get; set; } = After;
    }
}

/// <summary>What a data folder holds of a game, read by the game's own record reader; none for a missing file.</summary>
internal sealed record SavedGame(List<GameItem>? Items, ScenePrefs? Scene, ShelfPuzzleModel? Shelf, AlienPuzzleModel? Alien, RollPuzzleModel? Roll)
{
    /// <summary>
    /// Each part is read on its own, so a save may lack some of them; FromSaved fills those from a
    /// new game.
    /// </summary>
    public static SavedGame Read(string dataFolder) => new(
        Read<List<GameItem>>(dataFolder, Constants.GAME_ITEMS_DATA_PREFS),
        Read<ScenePrefs>(dataFolder, Constants.SCENE_PREFS),
        Read<ShelfPuzzleModel>(dataFolder, Constants.SHELF_PUZZLE_PREFS),
        Read<AlienPuzzleModel>(dataFolder, Constants.ALIEN_PUZZLE_PREFS),
        Read<RollPuzzleModel>(dataFolder, Constants.ROLL_PUZZLE_PREFS));

    /// <summary>The record of a save file; a file that does not parse throws, as it is a fault of its own.</summary>
    public static T? Read<T>(string dataFolder, string file) where T : class
    {
        var path = Path.Combine(dataFolder, file);
        // The record sits inside a wrapper object, hence the extra step to data. Null comes back
        // for a missing file and also for one whose content is a JSON null.
        return File.Exists(path) ? Engine.Storage.JsonRecords.Deserialize<DataWrapper<T>>(File.ReadAllText(path))?.data : null;
    }
}

/// <summary>The changing part of one game item during a walk.</summary>
internal sealed class ItemState
{
    public ItemState(ItemRecord record)
    {
        Id = record.Id;
        Name = record.Name;
        Collectable = record.IsCollectable;
        // The list is shared with the table's record, not copied; only the index into it changes
        // during a walk.
        Variants = record.SpriteVariantNames;
        Correct = record.CorrectSelectionSpriteName;
        Visible = record.IsVisible;
        Active = record.IsActive;
        Collected = record.HasBeenCollected;
        Used = record.HasBeenUsed;
        Variant = record.SelectedVariant;
    }

    /// <summary>
    /// Takes over the present values rather than the table's starting ones. A new property must be
    /// set here as well, or copied walkers would lose it.
    /// </summary>
    private ItemState(ItemState other)
    {
        Id = other.Id;
        Name = other.Name;
        Collectable = other.Collectable;
        Variants = other.Variants;
        Correct = other.Correct;
        Visible = other.Visible;
        Active = other.Active;
        Collected = other.Collected;
        Used = other.Used;
        Variant = other.Variant;
    }

    public int Id { get; }
    public string Name { get; }
    public bool Collectable { get; }
    public IReadOnlyList<string> Variants { get; }
    public string Correct { get; }
    public bool Visible { get; set; }
    public bool Active { get; set; }
    public bool Collected { get; set; }
    public bool Used { get; set; }
    /// <summary>
    /// Index into Variants. Nothing here keeps it in range, so readers check before indexing, as
    /// IsCorrect does.
    /// </summary>
    public int Variant { get; set; }

    /// <summary>
    /// Compares sprite names, not numbers, so two variants with the same name would both count. An
    /// index out of range is simply not correct.
    /// </summary>
    public bool IsCorrect => Variant >= 0 && Variant < Variants.Count && Variants[Variant] == Correct;

    public ItemState Copy() => new(this);

    /// <summary>The item as the game holds it, for the game's rules (flags and variant; no sprites).</summary>
    public GameItem ToGameItem() => new()
    {
        id = Id,
        name = Name,
        isCollectable = Collectable,
        isVisible = Visible,
        isActive = Active,
        hasBeenCollected = Collected,
        hasBeenUsed = Used,
        selectedVariant = Variant,
    };

    /// <summary>Takes the flags and the variant of a game item (after a rule changed it, or from a save file).</summary>
    public void From(GameItem game)
    {
        // Only the changeable values are taken. The ids are not compared, so the caller has to
        // pair the right item with the right record.
        Visible = game.isVisible;
        Active = game.isActive;
        Collected = game.hasBeenCollected;
        Used = game.hasBeenUsed;
        Variant = game.selectedVariant;
    }

    /// <summary>The changing part in one number.</summary>
    public int Flags => (Visible ? 1 : 0) | (Active ? 2 : 0) | (Collected ? 4 : 0) | (Used ? 8 : 0) | (Variant << 4);

    /// <summary>
    /// Part of StateKey through Snapshot, so each changeable value must appear here. Item 7,
    /// visible only and at variant 0, reads "7:TrueFalseFalseFalse0".
    /// </summary>
    public override string ToString() => $"{Id}:{Visible}{Active}{Collected}{Used}{Variant}";
}
