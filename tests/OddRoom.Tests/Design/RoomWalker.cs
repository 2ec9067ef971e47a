using System.Diagnostics.CodeAnalysis;

namespace OddRoom.Tests.Design;

/// <summary>A walkthrough step whose preconditions do not hold, or that leads nowhere.</summary>
internal sealed class WalkFailure(WalkAction action, string reason) : Exception($"{action}: {reason}")
{
    public WalkAction Action { get; } = action;
}

/// <summary>
/// Plays walkthrough steps over the room model, keeping the state a player would see: the
/// scene and its back stack, the items' flags and variants, the toolbox selection, the design
/// facts, and the puzzles' own arrangements. Every step must be possible when it comes.
/// </summary>
internal sealed class RoomWalker
{
    private const string FirstWall = "Room1Wall1";

    private readonly RoomModel model;
    private readonly IReadOnlyList<ItemRecord> table;
    private readonly Dictionary<int, ItemState> items = [];
    private readonly HashSet<string> facts = new(StringComparer.Ordinal);
    private readonly List<string> stack = [];
    private readonly List<Pending> pending = [];
    private readonly HashSet<TriggerData> laterDone = [];
    private readonly Dictionary<int, WalkAction> spentAt = [];
    private readonly Dictionary<string, string> paint = [];
    private readonly HashSet<string> colors = [];
    private List<string> flowers = [];
    private string?[] worms = [];
    private string? pickedFlower;
    private double flowersGliding;
    private string brush = "EMPTY";
    private (int X, int Y) avatar;
    private WalkAction current = new(0, "start");

    public RoomWalker(RoomModel model, IReadOnlyList<ItemRecord> table)
    {
        this.model = model;
        this.table = table;
        Reset();
        Scene = "MainMenu";
    }

    public string Scene { get; private set; }
    public int? Selected { get; private set; }
    public int MaxToolboxCount { get; private set; }
    public HashSet<string> VisitedScenes { get; } = [];

    public IEnumerable<int> Toolbox => items.Values.Where(i => i.Collectable && i.Collected && !i.Used).Select(i => i.Id);

    public ItemState Item(int id) => items.TryGetValue(id, out var item) ? item : throw new WalkFailure(current, $"no item {id} in the item table");

    public void Run(IEnumerable<WalkAction> actions)
    {
        foreach (var action in actions)
        {
            Step(action);
        }
    }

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
                Hold(action.Target!, (int)action.Amount);
                break;
            default:
                Fail($"unknown step '{action.Kind}'");
                break;
        }
        RunTriggers();
        MaxToolboxCount = Math.Max(MaxToolboxCount, Toolbox.Count());
        if (MaxToolboxCount > model.ToolboxSlots)
        {
            Fail($"the toolbox holds {MaxToolboxCount} items but has {model.ToolboxSlots} slots");
        }
        VisitedScenes.Add(Scene);
    }

    // --- moving around ---

    private void Reset()
    {
        items.Clear();
        foreach (var record in table)
        {
            items[record.Id] = new ItemState(record);
        }
        facts.Clear();
        stack.Clear();
        pending.Clear();
        laterDone.Clear();
        spentAt.Clear();
        paint.Clear();
        colors.Clear();
        flowers = [.. model.Flowers.Start];
        worms = [.. model.Worms.Start];
        pickedFlower = null;
        brush = "EMPTY";
        Selected = null;
    }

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

    private bool InRoom => model.Walls.Contains(Scene) || model.IsDetailScene(Scene);

    private void GoAround(int direction)
    {
        var index = model.Walls.IndexOf(Scene);
        if (index < 0)
        {
            Fail($"left and right exist on walls only, not in {Scene}");
        }
        var next = model.Walls[(index + direction + model.Walls.Count) % model.Walls.Count];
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
        var previous = stack.Count > 0 ? stack[^1] : FirstWall;
        if (stack.Count > 0)
        {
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
        stack.Add(Scene);
        Enter(detail);
    }

    private void Enter(string scene)
    {
        Scene = scene;
        // Arrangements that are not saved start over on every visit.
        pickedFlower = null;
        flowersGliding = 0;
        if (model.Scenes.TryGetValue(scene, out var data) && data.Objects.ContainsValue("WormPuzzleController"))
        {
            worms = [.. model.Worms.Start];
        }
        if (scene == "Maze")
        {
            avatar = model.Maze.Cells(c => c == 'S').Single();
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
        Selected = id;
        Enter(Scene);
    }

    // --- taps ---

    private void Tap(string name)
    {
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
            var needs = pickup.Needs ?? [$"visible:{pickup.Item}"];
            RequireAll(needs, name);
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
        switch (sceneData.Objects.GetValueOrDefault(name))
        {
            case "FlowerController":
                TapFlower(name);
                return;
            case "WormButtonController":
                TapWorm(name);
                return;
            case "AlienPartController":
                if (Selected != 17)
                {
                    Fail("painting needs the brush (17) selected");
                }
                paint[name] = brush;
                return;
        }
        var interaction = model.Interactions.FirstOrDefault(i => i.Object == name && i.Onto == null && Fits(i));
        if (interaction == null)
        {
            Fail($"tapping {name} does nothing now (selected: {Selected?.ToString() ?? "nothing"})");
        }
        Apply(interaction!);
    }

    private void Drag(string name, string onto)
    {
        RequireHere(name);
        RequireHere(onto);
        var interaction = model.Interactions.FirstOrDefault(i => i.Object == name && i.Onto == onto && Fits(i));
        if (interaction == null)
        {
            Fail($"dragging {name} onto {onto} does nothing now");
        }
        Apply(interaction!);
    }

    private bool Fits(InteractionData i) =>
        (i.With == null || (Selected == i.With && (i.WithVariant == null || Item(i.With.Value).Variant == i.WithVariant)))
        && i.Needs.All(Holds);

    private void Apply(InteractionData interaction)
    {
        if (interaction.Effects != null)
        {
            Apply(interaction.Effects);
        }
        if (interaction.Later != null)
        {
            var later = interaction.Later;
            pending.Add(new Pending(later.After, () => Apply(later.Effects), null));
        }
    }

    private void TapOpenable(string name, OpenableData openable)
    {
        var item = Item(openable.Item);
        if (!item.Active)
        {
            if (openable.Key <= 0 || Selected != openable.Key)
            {
                Fail($"{name} is locked");
            }
            Spend();
            item.Active = true;
            pending.Add(new Pending(1, () => ToggleOpenable(name, openable), null));
            return;
        }
        ToggleOpenable(name, openable);
    }

    private void ToggleOpenable(string name, OpenableData openable)
    {
        var item = Item(openable.Item);
        item.Variant = (item.Variant + 1) % item.Variants.Count;
        var sprite = item.Variants[item.Variant];
        if (sprite.Contains("closed", StringComparison.Ordinal))
        {
            foreach (var inner in openable.Inner.Where(i => !Item(i).Collected))
            {
                Item(inner).Visible = false;
            }
            if (openable.OnClose != null && openable.OnClose.When.All(Holds))
            {
                Apply(openable.OnClose.Effects);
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
        item.Variant = (item.Variant + 1) % item.Variants.Count;
    }

    private void TapFlower(string name)
    {
        if (flowersGliding > 1e-9)
        {
            Fail($"{name} is tapped while flowers still glide; the shelf ignores it");
        }
        if (pickedFlower == null)
        {
            pickedFlower = name;
            return;
        }
        int a = flowers.IndexOf(pickedFlower), b = flowers.IndexOf(name);
        var row = flowers.ToArray();
        OddRoom.Puzzles.FlowerShelfRules.Swap(row, a, b);
        flowers = [.. row];
        flowersGliding = Math.Abs(a - b) * model.Flowers.CellSpacing / model.Flowers.GlideSpeed;
        pickedFlower = null;
    }

    private void TapWorm(string name)
    {
        var i = Array.IndexOf(worms, name);
        var d = model.Worms.MovesDown[name] ? 1 : -1;
        bool Free(int slot) => slot >= 0 && slot < worms.Length && worms[slot] == null;
        var target = Free(i + d) ? i + d : Free(i + 2 * d) ? i + 2 * d : -1;
        if (target < 0)
        {
            Fail($"{name} cannot move");
        }
        worms[target] = name;
        worms[i] = null;
    }

    private void Hold(string arrow, int cells)
    {
        if (Scene != "Maze")
        {
            Fail("the arrows exist in the maze only");
        }
        var (dx, dy) = arrow switch
        {
            "UP" => (0, -1),
            "DOWN" => (0, 1),
            "LEFT" => (-1, 0),
            "RIGHT" => (1, 0),
            _ => throw new WalkFailure(current, $"no arrow {arrow}"),
        };
        for (var n = 1; n <= cells; n++)
        {
            var next = (X: avatar.X + dx, Y: avatar.Y + dy);
            if (!model.Maze.IsFree(next.X, next.Y))
            {
                Fail($"a wall at {next} after {n - 1} cells");
            }
            avatar = next;
            if (model.Maze.Grid[avatar.Y][avatar.X] == 'K')
            {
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
                Back();
            }
        }
    }

    // --- effects and conditions ---

    private void Apply(Effects e)
    {
        foreach (var f in e.Set) facts.Add(f);
        foreach (var f in e.Unset) facts.Remove(f);
        if (e.Collect is int collected) Item(collected).Collected = true;
        if (e.Spend) Spend();
        foreach (var id in e.Use)
        {
            Item(id).Used = true;
            spentAt[id] = current;
            if (Selected == id) Selected = null;
        }
        foreach (var id in e.Unuse) Item(id).Used = false;
        foreach (var id in e.Show) Item(id).Visible = true;
        foreach (var id in e.Hide) Item(id).Visible = false;
        foreach (var id in e.Activate) Item(id).Active = true;
        foreach (var id in e.Deactivate) Item(id).Active = false;
        foreach (var (id, variant) in e.Variant) Item(id).Variant = variant;
        if (e.EnableColor != null) colors.Add(e.EnableColor);
        if (e.PickColor != null) brush = e.PickColor;
        if (e.ResetWorms) worms = [.. model.Worms.Start];
        if (e.Detail != null) EnterDetail(e.Detail);
        if (e.Goto != null)
        {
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
        Item(id).Used = true;
        spentAt[id] = current;
        Selected = null;
    }

    private void Wait(double seconds)
    {
        flowersGliding = Math.Max(0, flowersGliding - seconds);
        foreach (var p in pending.ToList())
        {
            p.Remaining -= seconds;
            if (p.Remaining <= 1e-9 && pending.Remove(p))
            {
                p.Apply();
                if (p.Source != null) laterDone.Add(p.Source);
            }
        }
    }

    private void RunTriggers()
    {
        for (var pass = 0; pass < 10; pass++)
        {
            var before = Snapshot();
            foreach (var t in model.Triggers.Where(t => t.When.All(Holds)))
            {
                // A trigger of one scene acts only while the player is in it.
                if (t.Effects != null && (t.Scene == null || t.Scene == Scene))
                {
                    Apply(t.Effects);
                }
                if (t.Later != null && (t.Scene == null || t.Scene == Scene) && !laterDone.Contains(t) && pending.All(p => p.Source != t))
                {
                    var later = t.Later;
                    pending.Add(new Pending(later.After, () => Apply(later.Effects), t));
                }
            }
            if (Snapshot() == before)
            {
                return;
            }
        }
        Fail("the triggers never settle");
    }

    private string Snapshot() =>
        string.Join(",", facts.Order(StringComparer.Ordinal)) + "|" + string.Join(",", items.Values.Select(i => i.ToString())) + "|" + pending.Count;

    public bool Holds(string condition)
    {
        if (condition.StartsWith('!'))
        {
            return !Holds(condition[1..]);
        }
        var colon = condition.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return facts.Contains(condition);
        }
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
            "color" => colors.Contains(arg),
            "solved" => IsSolved(arg),
            _ => throw new WalkFailure(current, $"unknown condition '{condition}'"),
        };
    }

    private bool IsSolved(string puzzle) => puzzle switch
    {
        "flowers" => flowers.SequenceEqual(model.Flowers.Solution),
        // Any worm standing where the solution expects another name (or "null") fails the row.
        "worms" => worms.Select((w, i) => w == null || w == model.Worms.Solution[i]).All(ok => ok),
        "alien" => model.Alien.Solution.All(p => paint.GetValueOrDefault(p.Key) == p.Value),
        "planets" => model.Planets.Items.All(id => Item(id).IsCorrect),
        "lamp_symbols" => model.LampSymbols.Dials.All(id => Item(id).IsCorrect),
        _ => throw new WalkFailure(current, $"unknown puzzle '{puzzle}'"),
    };

    private void RequireHere(string name)
    {
        var scene = model.SceneOf(name);
        if (scene != Scene)
        {
            Fail($"{name} is not in {Scene} (it is in {scene ?? "no scene"})");
        }
    }

    private void RequireAll(IEnumerable<string> conditions, string what)
    {
        var missing = conditions.Where(c => !Holds(c)).ToList();
        if (missing.Count > 0)
        {
            Fail($"{what} needs {string.Join(", ", missing)}");
        }
    }

    [DoesNotReturn]
    private void Fail(string reason) => throw new WalkFailure(current, reason);

    private sealed class Pending(double remaining, Action apply, TriggerData? source)
    {
        public double Remaining { get; set; } = remaining;
        public Action Apply { get; } = apply;
        public TriggerData? Source { get; } = source;
    }
}

/// <summary>The changing part of one game item during a walk.</summary>
internal sealed class ItemState(ItemRecord record)
{
    public int Id { get; } = record.Id;
    public string Name { get; } = record.Name;
    public bool Collectable { get; } = record.IsCollectable;
    public IReadOnlyList<string> Variants { get; } = record.SpriteVariantNames;
    public string Correct { get; } = record.CorrectSelectionSpriteName;
    public bool Visible { get; set; } = record.IsVisible;
    public bool Active { get; set; } = record.IsActive;
    public bool Collected { get; set; } = record.HasBeenCollected;
    public bool Used { get; set; } = record.HasBeenUsed;
    public int Variant { get; set; } = record.SelectedVariant;

    public bool IsCorrect => Variant >= 0 && Variant < Variants.Count && Variants[Variant] == Correct;

    public override string ToString() => $"{Id}:{Visible}{Active}{Collected}{Used}{Variant}";
}
