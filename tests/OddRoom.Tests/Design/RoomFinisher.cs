using OddRoom.Puzzles;

namespace OddRoom.Tests.Design;

internal enum FinishVerdict
{
    /// <summary>A way to the credits was found; the plan lists it.</summary>
    Finished,

    /// <summary>Every state the moves reach was tried: the credits cannot be reached.</summary>
    DeadEnd,

    /// <summary>The search ran out of its budget before it found a way or ran out of states.</summary>
    Undecided,
}

internal sealed record FinishResult(FinishVerdict Verdict, IReadOnlyList<string> Plan, int Expanded, string? Reason = null);

/// <summary>
/// Answers "can the rest of the game still be finished from here?" for a walker state: a
/// best-first search over the model's moves, each a short player's errand (walk to a scene and
/// tap or drag something there, maybe with a toolbox item, then wait), taking the errands that
/// make the most progress first. The puzzles' own arrangements are played by solvers that use
/// the game's rules (a swap plan for the shelf, a breadth-first search for the worm row, the
/// solution colours for the picture, the shortest walk in the maze, turning a dial until it is
/// right). Only real walker steps are played, so a way found is a way the model allows.
/// </summary>
internal sealed class RoomFinisher
{
    private readonly RoomModel model;
    private readonly Dictionary<string, string> wallOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Wall, string Object)> enteredBy = new(StringComparer.Ordinal);
    private readonly List<Errand> errands = [];

    public RoomFinisher(RoomModel model)
    {
        this.model = model;
        foreach (var wall in model.Walls)
        {
            wallOf[wall] = wall;
            if (!model.Scenes.TryGetValue(wall, out var data)) continue;
            foreach (var (hotspot, detail) in data.Hotspots)
            {
                wallOf[detail] = wall;
                enteredBy[detail] = (wall, hotspot);
            }
        }
        // Scenes that an object's effect opens (the maze and the chest's inside behind the chest).
        foreach (var i in model.Interactions.Where(i => i.Effects?.Detail != null))
        {
            var scene = model.SceneOf(i.Object);
            if (scene != null && wallOf.TryGetValue(scene, out var wall) && !enteredBy.ContainsKey(i.Effects!.Detail!))
            {
                wallOf[i.Effects.Detail!] = wall;
                enteredBy[i.Effects.Detail!] = (scene, i.Object);
            }
        }
        BuildErrands();
    }

    public IReadOnlyList<string> ErrandNames => errands.Select(e => e.Name).ToList();

    /// <summary>
    /// Searches from <paramref name="start"/> (left as it is) for a way to the credits. A
    /// <paramref name="hint"/> (the plan found for a state close to this one) is tried first,
    /// errand by errand, skipping those that do not apply; the search runs when it falls short.
    /// </summary>
    public FinishResult Finish(RoomWalker start, int budget = 4000, Func<RoomWalker, bool>? goal = null, IReadOnlyList<string>? hint = null)
    {
        goal ??= w => w.Scene == "EndingCredits";
        if (hint is { Count: > 0 } && FollowHint(start, hint, goal) is { } followed)
        {
            return new FinishResult(FinishVerdict.Finished, followed, 0);
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var open = new PriorityQueue<Node, (int, int)>();
        var first = new Node(start.Copy(), null, "start", 0);
        open.Enqueue(first, (-Progress(first.Walker), 0));
        seen.Add(first.Walker.StateKey());
        var expanded = 0;
        while (open.TryDequeue(out var node, out _))
        {
            if (goal(node.Walker)) return new FinishResult(FinishVerdict.Finished, node.Plan(), expanded);
            if (++expanded > budget) return new FinishResult(FinishVerdict.Undecided, [], expanded, $"no way found in {budget} states");
            // One walk to each scene serves all its errands.
            var walked = new Dictionary<string, RoomWalker?>(StringComparer.Ordinal);
            foreach (var errand in errands)
            {
                if (!errand.Worth(node.Walker)) continue;
                var there = node.Walker;
                if (errand.Scene != null)
                {
                    if (!walked.TryGetValue(errand.Scene, out var w))
                    {
                        w = node.Walker.Copy();
                        try
                        {
                            // The player may linger: what the scene does after a while happens.
                            GoTo(w, errand.Scene);
                            w.Step(new WalkAction(0, "wait", Amount: 10));
                        }
                        catch (WalkFailure)
                        {
                            w = null;
                        }
                        walked[errand.Scene] = w;
                    }
                    if (w == null) continue;
                    there = w;
                }
                var next = there.Copy();
                try
                {
                    errand.Run(this, next);
                    if (next.Scene != "Outro1" && next.Scene != "EndingCredits") next.Step(new WalkAction(0, "wait", Amount: 10));
                }
                catch (WalkFailure)
                {
                    continue;
                }
                if (!seen.Add(next.StateKey())) continue;
                var child = new Node(next, node, errand.Name, node.Depth + 1);
                // Most progress first; among equals the longest errand chain, so the search
                // goes on from where it got to instead of widening over doors and switches.
                open.Enqueue(child, (-Progress(next), -child.Depth));
            }
        }
        return new FinishResult(FinishVerdict.DeadEnd, [], expanded, $"all {seen.Count} reachable states tried");
    }

    private List<string>? FollowHint(RoomWalker start, IReadOnlyList<string> hint, Func<RoomWalker, bool> goal)
    {
        var byName = errands.ToDictionary(e => e.Name, StringComparer.Ordinal);
        var w = start.Copy();
        var plan = new List<string>();
        foreach (var name in hint)
        {
            if (goal(w)) break;
            if (!byName.TryGetValue(name, out var errand) || !errand.Worth(w)) continue;
            var next = w.Copy();
            try
            {
                if (errand.Scene != null)
                {
                    GoTo(next, errand.Scene);
                    next.Step(new WalkAction(0, "wait", Amount: 10));
                }
                errand.Run(this, next);
                if (next.Scene != "Outro1" && next.Scene != "EndingCredits") next.Step(new WalkAction(0, "wait", Amount: 10));
            }
            catch (WalkFailure)
            {
                continue;
            }
            w = next;
            plan.Add(name);
        }
        return goal(w) ? plan : null;
    }

    /// <summary>How far a state has come: things taken and spent, puzzles solved, colours and layers on.</summary>
    private int Progress(RoomWalker w)
    {
        var score = 0;
        foreach (var item in w.AllItems)
        {
            if (item.Collected) score += 3;
            if (item.Used) score += 3;
            if (item.IsCorrect) score += 1;
            if (item.Active && model.Maze.ChestItem == item.Id) score += 4;
            score += item.Variant is > 0 and < 3 && item.Variants.Count is > 1 and <= 3 ? item.Variant : 0;
        }
        if (w.Flowers.SequenceEqual(FlowerShelfRules.Solution())) score += 4;
        score += w.Alien.activeColors.Count * 2 + (w.Alien.isPuzzleSolved ? 4 : 0);
        score += w.Alien.pictureParts.Count(p => model.Alien.Solution.GetValueOrDefault(p.partName) == p.color.ToString());
        var r = w.Roll;
        score += (r.isCigarettePaperActive ? 2 : 0) + (r.isTobaccoActive ? 2 : 0) + (r.isJaanquaBasicActive ? 2 : 0)
            + (r.isJaanquaWithSpecialActive ? 2 : 0) + (r.hasBeenSmokeRolled ? 4 : 0);
        if (w.Scene == "Outro1") score += 50;
        if (w.Scene == "EndingCredits") score += 100;
        return score;
    }

    // --- errands ---

    private void BuildErrands()
    {
        var useful = UsefulItems();
        foreach (var (scene, data) in model.Scenes)
        {
            foreach (var (name, component) in data.Objects)
            {
                switch (component)
                {
                    case "FlowerController":
                    case "WormButtonController":
                    case "AlienPartController":
                    case "PaletteColorController":
                    case "FlowerGridCollider":
                    case "WormPositionController":
                        // Played as a whole by the puzzle's solver below.
                        continue;
                }
                if (model.Cyclers.TryGetValue(name, out var cycled))
                {
                    errands.Add(new Errand($"turn {name} right", w => !w.Item(cycled).IsCorrect && w.Item(cycled).Correct.Length > 0,
                        scene, (f, w) => { TurnUntilCorrect(w, name, cycled); }));
                    continue;
                }
                if (model.Pickups.TryGetValue(name, out var pickup))
                {
                    errands.Add(new Errand($"take {name}", w => !w.Item(pickup.Item).Collected, scene, (f, w) => { Tap(w, name); }));
                    continue;
                }
                if (model.Openables.TryGetValue(name, out var door))
                {
                    // Doors are opened to get at what is inside; only the oven's is shut on purpose.
                    errands.Add(new Errand($"open {name}", w => !w.Holds(name + ".open"), scene, (f, w) => { Tap(w, name); }));
                    if (door.DriesPlant) errands.Add(new Errand($"shut {name}", w => w.Holds(name + ".open"), scene, (f, w) => { Tap(w, name); }));
                }
                else if (component is "CookerButtonController" or "OvenButtonController")
                {
                    // A knob is turned on for its burner; turning it off only puts the burner out.
                    var knob = component == "CookerButtonController" ? new CookerButtonController().cookerButtonId : new OvenButtonController().ovenButtonId;
                    errands.Add(new Errand($"turn {name} on", w => !w.Item(knob).Active, scene, (f, w) => { Tap(w, name); }));
                }
                else if (!IsOnlyLooks(name))
                {
                    errands.Add(new Errand($"tap {name}", _ => true, scene, (f, w) => { Tap(w, name); }));
                }
                foreach (var item in useful.GetValueOrDefault(name, []))
                {
                    errands.Add(new Errand($"use {item} on {name}", w => w.Toolbox.Contains(item),
                        scene, (f, w) => { Select(w, item); Tap(w, name); }));
                }
            }
        }
        foreach (var drag in model.Interactions.Where(i => i.Onto != null))
        {
            var scene = model.SceneOf(drag.Object)!;
            errands.Add(new Errand($"drag {drag.Object} onto {drag.Onto}", w => drag.Needs.All(w.Holds),
                scene, (f, w) => { w.Step(new WalkAction(0, "drag", drag.Object, drag.Onto)); }));
        }
        var shelfScene = SceneWith("FlowerController");
        if (shelfScene != null)
        {
            errands.Add(new Errand("order the shelf", w => !w.Flowers.SequenceEqual(FlowerShelfRules.Solution()), shelfScene, (f, w) => { SolveShelf(w); }));
        }
        var wormScene = SceneWith("WormButtonController");
        if (wormScene != null)
        {
            errands.Add(new Errand("order the worms", _ => true, wormScene, (f, w) => { SolveWorms(w); }));
        }
        var easel = SceneWith("AlienPartController");
        if (easel != null)
        {
            foreach (var color in new[] { "RED", "GREEN", "BLUE", "YELLOW" })
            {
                errands.Add(new Errand($"paint the {color.ToLowerInvariant()} parts", w => w.Holds("color:" + color) && !w.Alien.isPuzzleSolved,
                    easel, (f, w) => { Paint(w, easel, color); }));
            }
        }
        if (model.Scenes.ContainsKey("Maze") && model.Maze.Grid.Count > 0)
        {
            errands.Add(new Errand("fetch the maze key", _ => true, "Maze", (f, w) => { WalkToKey(w); }));
        }
        errands.Add(new Errand("watch the outro", w => w.Scene == "Outro1", null, (_, w) => w.Step(new WalkAction(0, "cutscene_end"))));
    }

    /// <summary>
    /// True for an object whose bare taps only turn items to looks that nothing asks about
    /// (the lamp's colour buttons: clues for the eye), so trying them cannot lead anywhere.
    /// </summary>
    private bool IsOnlyLooks(string name)
    {
        var taps = model.Interactions.Where(i => i.Object == name && i.With == null && i.Onto == null).ToList();
        if (taps.Count == 0 || taps.Any(i => i.Later != null || i.Effects == null)) return false;
        var read = model.Interactions.SelectMany(i => i.Needs).Concat(model.Triggers.SelectMany(t => t.When))
            .Concat(model.Pickups.Values.SelectMany(p => p.Needs ?? []))
            .Select(c => c.TrimStart('!'))
            .Where(c => c.StartsWith("variant:", StringComparison.Ordinal) || c.StartsWith("correct:", StringComparison.Ordinal))
            .Select(c => int.Parse(c[(c.IndexOf(':') + 1)..].Split('=')[0], System.Globalization.CultureInfo.InvariantCulture))
            .Concat(model.Interactions.Where(i => i.WithVariant != null).Select(i => i.With!.Value))
            .Concat(RoomWalker.RuleVariants.Select(v => v.Item))
            .ToHashSet();
        return taps.All(i => i.Effects!.Variant.Count > 0 && i.Effects.Variant.Keys.All(id => !read.Contains(id))
            && i.Effects.Set.Count + i.Effects.Unset.Count + i.Effects.Show.Count + i.Effects.Hide.Count + i.Effects.Activate.Count + i.Effects.Deactivate.Count
               + i.Effects.Use.Count + i.Effects.Unuse.Count == 0
            && !i.Effects.Spend && i.Effects.Collect == null && i.Effects.Detail == null && i.Effects.Goto == null && i.Effects.EnableColor == null);
    }

    private string? SceneWith(string component) =>
        model.Scenes.Where(s => s.Value.Objects.ContainsValue(component)).Select(s => s.Key).FirstOrDefault();

    /// <summary>The toolbox items worth trying on each object: the model's interactions, door keys, the rules' uses.</summary>
    private Dictionary<string, List<int>> UsefulItems()
    {
        var useful = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        void Add(string name, int item)
        {
            if (!useful.TryGetValue(name, out var list)) useful[name] = list = [];
            if (!list.Contains(item)) list.Add(item);
        }
        foreach (var i in model.Interactions.Where(i => i.With != null && i.Onto == null)) Add(i.Object, i.With!.Value);
        foreach (var (name, o) in model.Openables.Where(o => o.Value.Key > 0)) Add(name, o.Key);
        foreach (var use in RoomWalker.RuleUses.Where(u => u.Component != "AlienPartController"))
        {
            foreach (var name in model.Scenes.Values.SelectMany(s => s.Objects).Where(o => o.Value == use.Component).Select(o => o.Key)) Add(name, use.Item);
        }
        return useful;
    }

    /// <summary>Walks the model's way to a scene: back out to the wall, around to the right one, and in.</summary>
    public void GoTo(RoomWalker w, string target)
    {
        if (w.Scene == target) return;
        if (!wallOf.TryGetValue(target, out var targetWall)) throw new WalkFailure(w.Current, $"no way to {target}");
        for (var i = 0; i < 5 && !model.Walls.Contains(w.Scene); i++) w.Step(new WalkAction(0, "back"));
        var from = model.Walls.IndexOf(w.Scene);
        var to = model.Walls.IndexOf(targetWall);
        if (from < 0 || to < 0) throw new WalkFailure(w.Current, $"no way from {w.Scene} to {target}");
        var n = model.Walls.Count;
        var right = (to - from + n) % n;
        var (kind, turns) = right <= n / 2 ? ("right", right) : ("left", n - right);
        for (var i = 0; i < turns; i++) w.Step(new WalkAction(0, kind));
        if (target == targetWall) return;
        var (scene, door) = enteredBy[target];
        if (scene != w.Scene) GoTo(w, scene);
        w.Step(new WalkAction(0, "tap", door));
        if (w.Scene != target) throw new WalkFailure(w.Current, $"{door} did not lead to {target}");
    }

    private static void Tap(RoomWalker w, string name) => w.Step(new WalkAction(0, "tap", name));

    private static void Select(RoomWalker w, int item)
    {
        if (w.Selected != item) w.Step(new WalkAction(0, "select", item.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static void TurnUntilCorrect(RoomWalker w, string name, int item)
    {
        for (var i = 0; i <= w.Item(item).Variants.Count && !w.Item(item).IsCorrect; i++) Tap(w, name);
        if (!w.Item(item).IsCorrect) throw new WalkFailure(w.Current, $"{name} never shows its right look");
    }

    /// <summary>Puts each cell's flower in place with the shelf's swap, waiting for every glide.</summary>
    private static void SolveShelf(RoomWalker w)
    {
        var solution = FlowerShelfRules.Solution();
        // Let what glides stand still, and put down a flower picked before.
        w.Step(new WalkAction(0, "wait", Amount: 2));
        if (w.PickedFlower is { } picked) Tap(w, picked);
        for (var cell = 0; cell < solution.Length; cell++)
        {
            if (w.Flowers[cell] == solution[cell]) continue;
            var standing = w.Flowers[cell];
            Tap(w, standing);
            Tap(w, solution[cell]);
            w.Step(new WalkAction(0, "wait", Amount: 2));
        }
    }

    private void SolveWorms(RoomWalker w)
    {
        foreach (var worm in WormPlan(w.Worms, model.Worms.MovesDown) ?? throw new WalkFailure(w.Current, "the worm row cannot be ordered")) Tap(w, worm);
    }

    /// <summary>The shortest list of worm taps from a row to the ordered row, by the worm rules; none when there is none.</summary>
    public static List<string>? WormPlan(IReadOnlyList<string?> start, IReadOnlyDictionary<string, bool> movesDown)
    {
        static string Key(IEnumerable<string?> row) => string.Join(",", row.Select(s => s ?? "-"));
        var back = new Dictionary<string, (string? From, string? Worm)> { [Key(start)] = (null, null) };
        var queue = new Queue<string?[]>([[.. start]]);
        while (queue.Count > 0)
        {
            var row = queue.Dequeue();
            if (WormRules.IsCorrectOrder(row))
            {
                var plan = new List<string>();
                for (var key = Key(row); back[key].From is { } from; key = from) plan.Add(back[key].Worm!);
                plan.Reverse();
                return plan;
            }
            var empty = row.Select(s => s == null).ToArray();
            for (var i = 0; i < row.Length; i++)
            {
                if (row[i] is not { } worm) continue;
                var to = movesDown[worm] ? WormRules.CheckMoveDown(empty, i) : WormRules.CheckMoveUp(empty, i);
                if (to is not int t) continue;
                var next = (string?[])row.Clone();
                (next[t], next[i]) = (worm, null);
                if (back.TryAdd(Key(next), (Key(row), worm))) queue.Enqueue(next);
            }
        }
        return null;
    }

    private void Paint(RoomWalker w, string easel, string color)
    {
        var parts = model.Scenes[easel].Objects.Where(o => o.Value == "AlienPartController").Select(o => o.Key)
            .Where(p => model.Alien.Solution.GetValueOrDefault(AlienPuzzleRules.BaseName(p)) == color)
            .Where(p => AlienPuzzleRules.GetColorByPart(w.Alien, AlienPuzzleRules.BaseName(p)).ToString() != color)
            .ToList();
        if (parts.Count == 0) throw new WalkFailure(w.Current, $"nothing is left to paint {color}");
        var blob = model.Scenes[easel].Objects.First(o => o.Value == "PaletteColorController" && o.Key.EndsWith("_" + color.ToLowerInvariant(), StringComparison.Ordinal)).Key;
        Select(w, RoomWalker.RuleUses.First(u => u.Component == "AlienPartController").Item);
        Tap(w, blob);
        foreach (var part in parts) Tap(w, part);
    }

    /// <summary>The shortest walk from the start to the key, one hold per straight run.</summary>
    private void WalkToKey(RoomWalker w)
    {
        var maze = model.Maze;
        var start = maze.Cells(c => c == 'S').Single();
        var key = maze.Cells(c => c == 'K').Single();
        var back = new Dictionary<(int, int), (int, int)> { [start] = start };
        var queue = new Queue<(int X, int Y)>([start]);
        while (queue.Count > 0 && !back.ContainsKey(key))
        {
            var (x, y) = queue.Dequeue();
            foreach (var next in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                if (maze.IsFree(next.Item1, next.Item2) && back.TryAdd(next, (x, y))) queue.Enqueue(next);
            }
        }
        if (!back.ContainsKey(key)) throw new WalkFailure(w.Current, "the key cannot be reached");
        var path = new List<(int X, int Y)>();
        for (var c = key; c != start; c = back[c]) path.Add(c);
        path.Add(start);
        path.Reverse();
        var runs = new List<(string Arrow, int Cells)>();
        for (var i = 1; i < path.Count; i++)
        {
            var arrow = (path[i].X - path[i - 1].X, path[i].Y - path[i - 1].Y) switch
            {
                (1, 0) => "RIGHT",
                (-1, 0) => "LEFT",
                (0, 1) => "DOWN",
                _ => "UP",
            };
            if (runs.Count > 0 && runs[^1].Arrow == arrow) runs[^1] = (arrow, runs[^1].Cells + 1);
            else runs.Add((arrow, 1));
        }
        foreach (var (arrow, cells) in runs) w.Step(new WalkAction(0, "hold", arrow, Amount: cells));
    }

    /// <summary>One errand: worth trying in a state, played in its scene (none: where the player is).</summary>
    private sealed record Errand(string Name, Func<RoomWalker, bool> Worth, string? Scene, Action<RoomFinisher, RoomWalker> Run);

    private sealed record Node(RoomWalker Walker, Node? Parent, string Errand, int Depth)
    {
        public List<string> Plan()
        {
            var plan = new List<string>();
            for (var n = this; n.Parent != null; n = n.Parent) plan.Add(n.Errand);
            plan.Reverse();
            return plan;
        }
    }
}
