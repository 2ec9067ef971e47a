using System.Text;
using OddRoom.Engine.Storage;
using OddRoom.Flow;
using OddRoom.State;
using OddRoom.Tests.Design;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Playthrough;

/// <summary>
/// The real game played along a route from an empty data folder, with the room model walking the
/// same steps beside it: after every step the game must show what the model says the step gave
/// (the scene, the toolbox, the item in hand, every item's flags and look).
/// </summary>
internal sealed class Playthrough : IDisposable
{
    private readonly bool _ownsFolder;

    public Playthrough(Route route, string? folder = null)
    {
        Route = route;
        _ownsFolder = folder is null;
        Folder = folder ?? Support.Play.NewDataFolder();
        Model = new RoomWalker(DesignFiles.Model, DesignFiles.Items);
        Game = new RealGame(language: null, dataFolder: Folder);
        Player = new Player(Game);
    }

    public Route Route { get; }

    public string Folder { get; }

    public RealGame Game { get; private set; }

    public Player Player { get; private set; }

    public RoomWalker Model { get; }

    /// <summary>Steps of the route done so far.</summary>
    public int Done { get; private set; }

    /// <summary>The step being played, or last played.</summary>
    public WalkAction? Current { get; private set; }

    public void Dispose()
    {
        Game.Dispose();
        if (_ownsFolder) Support.Play.DeleteFolder(Folder);
    }

    /// <summary>The splash, the language a first start asks for, the menu.</summary>
    public void Start()
    {
        ProgressBefore = Progress(Folder);
        Player.ThroughTheSplash(Route.Language);
        Expect(Game.Showing == "MainMenu", "the start ends in the menu");
        SettleWrites();
        ProgressAfter = Progress(Folder);
    }

    /// <summary>Plays one step on the game and on the model, then compares them.</summary>
    public void Do(WalkAction step)
    {
        Current = step;
        ProgressBefore = Progress(Folder);
        var scene = Game.Showing;
        var finishesLater = step.Kind == "tap" && FinishesLater(step.Target!);
        var floats = step.Kind == "tap" && step.Target == "cooker_pot" && Model.Selected is int held && held != Pot;
        try
        {
            Move(step);
        }
        catch (PlayFailure failure)
        {
            throw new PlayFailure($"{Route.Name} route, {step}: {failure.Message}");
        }
        Model.Step(step);
        Done++;
        Compare(step);
        if (CheckRest) ExpectRest(step);
        Remember(step, scene, finishesLater, floats);
        SettleWrites();
        ProgressAfter = Progress(Folder);
    }

    /// <summary>Whether every step is followed by a look at the game at rest.</summary>
    public bool CheckRest { get; set; }

    /// <summary>
    /// A scene at rest writes nothing: after a step (unless the route waits next for something
    /// still to come, or a cutscene plays), a second without input changes no file of the data
    /// folder and writes no item back.
    /// </summary>
    private void ExpectRest(WalkAction step)
    {
        var next = Done < Route.Steps.Count && ReferenceEquals(Route.Steps[Done - 1], step) ? Route.Steps[Done] : null;
        if (next?.Kind == "wait") return;
        if (Game.Showing is "Intro1" or "Outro1" or "EndingCredits") return;
        var watch = new SaveWatch(Folder);
        Game.Host.StepSeconds(1);
        var changed = watch.ChangedFiles();
        if (changed.Count > 0 || watch.Notifications > 0)
            throw new PlayFailure($"{Route.Name} route, after {step}: {Game.Showing} at rest wrote {string.Join(", ", changed)} and {watch.Notifications} item write-backs");
    }

    /// <summary>Plays on until no save waits: a write that failed is tried again at the next frame's flush.</summary>
    public void SettleWrites()
    {
        for (var i = 0; i < 600 && Game.Runtime.Saves.HasPending; i++) Game.Host.Step();
        if (Game.Runtime.Saves.HasPending) throw new PlayFailure($"{Route.Name} route, after {Current}: saves still wait after ten seconds");
    }

    // ----- Progress -----

    /// <summary>The progress before and after the step last played (see <see cref="Progress"/>).</summary>
    public HashSet<string> ProgressBefore { get; private set; } = [];

    public HashSet<string> ProgressAfter { get; private set; } = [];

    /// <summary>
    /// What the running game has won so far, as facts: every item's flags and look, and what the
    /// puzzles' files in its data folder hold as done (their true flags, the colours given, the fires lit). Arrangements on
    /// the way (the flowers' order, the parts painted) are no progress of their own.
    /// </summary>
    public static HashSet<string> Progress(string folder)
    {
        var facts = new HashSet<string>(StringComparer.Ordinal);
        if (GameManager.instance is { } manager)
        {
            foreach (var item in manager.gameItems)
            {
                if (item.hasBeenCollected) facts.Add($"item {item.id} collected");
                if (item.hasBeenUsed) facts.Add($"item {item.id} used");
                if (item.isActive) facts.Add($"item {item.id} active");
                facts.Add($"item {item.id} variant {item.selectedVariant}");
            }
        }
        foreach (var name in Constants.GAME_PREFS)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) continue;
            var data = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))?["data"];
            AddDone(facts, name, data);
        }
        return facts;
    }

    private static void AddDone(HashSet<string> facts, string path, System.Text.Json.Nodes.JsonNode? node)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject obj:
                // A list entry with an id (a fire) is known by it, not by its place in the list.
                var id = obj["id"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var text) ? text : null;
                foreach (var (key, child) in obj) AddDone(facts, id is null ? $"{path}.{key}" : $"{path}[{id}].{key}", child);
                break;
            case System.Text.Json.Nodes.JsonArray array when path.EndsWith(".activeColors", StringComparison.Ordinal):
                foreach (var colour in array) facts.Add($"{path} has {colour}");
                break;
            case System.Text.Json.Nodes.JsonArray array:
                foreach (var child in array) AddDone(facts, path + "[]", child);
                break;
            case System.Text.Json.Nodes.JsonValue value when value.TryGetValue<bool>(out var flag) && flag:
                facts.Add(path);
                break;
        }
    }

    /// <summary>
    /// What is wrong with a game started from a kill during the step last played, or nothing: it
    /// must keep what was won both before and after the step (only the cut step may be lost),
    /// and hold nothing the step did not give.
    /// </summary>
    public List<string> ProgressProblems(HashSet<string> continued)
    {
        var lost = ProgressBefore.Intersect(ProgressAfter).Where(f => !continued.Contains(f)).Select(f => "lost: " + f);
        var invented = continued.Where(f => !ProgressBefore.Contains(f) && !ProgressAfter.Contains(f)).Select(f => "from nowhere: " + f);
        return lost.Concat(invented).Order(StringComparer.Ordinal).ToList();
    }

    private const int Pot = 10;

    // ----- What the game keeps only while its scene shows -----

    private readonly List<WalkAction> _unkept = [];
    private string? _unkeptScene;

    /// <summary>
    /// Steps whose effect the game keeps only while their scene shows, by design: a flower picked
    /// for a swap (until its pair is tapped), the worms' places (until the row is right: the tray
    /// starts over on every visit), the avatar's cell in the maze (each visit starts at the
    /// entrance), an ingredient floated above the pot (until it is dragged in; the item stays in
    /// the toolbox), a tap that finishes a moment later (see <see cref="FinishesLater"/>). A
    /// player who comes back after a crash does them again.
    /// </summary>
    private void Remember(WalkAction step, string scene, bool finishesLater, bool floats)
    {
        if (Game.Showing != _unkeptScene || scene != _unkeptScene)
        {
            _unkept.Clear();
            _unkeptScene = Game.Showing;
        }
        if (scene != Game.Showing) return;
        var target = step.Target ?? "";
        if (step.Kind == "tap" && target.StartsWith("flower", StringComparison.Ordinal) && target.Length == "flower".Length + 1)
        {
            _unkept.Add(step);
            if (_unkept.Count(s => s.Target!.StartsWith("flower", StringComparison.Ordinal)) == 2) _unkept.Clear();
        }
        else if (step.Kind == "tap" && target.StartsWith("worm_button_", StringComparison.Ordinal))
        {
            _unkept.Add(step);
            if (Model.Holds("solved:worms")) _unkept.Clear();
        }
        else if (step.Kind == "hold")
        {
            _unkept.Add(step);
        }
        else if (finishesLater || floats)
        {
            _unkept.Add(step);
        }
        else if (step.Kind == "drag")
        {
            _unkept.RemoveAll(s => s.Target == "cooker_pot");
        }
        else if (step.Kind == "wait")
        {
            // The wait has let it finish.
            _unkept.RemoveAll(s => s.Kind == "tap" && FinishesLater(s.Target!, evenUnlocked: true));
        }
    }

    /// <summary>
    /// A tap whose result the game shows a moment later, and only if the player is still there:
    /// a key turned in a locked door (it swings open a second later) or an interaction of the
    /// room model with a later effect that no trigger of the next visit brings back (the mirror's
    /// ending; not the mouth, whose plant is owed and shown on the next visit).
    /// </summary>
    private bool FinishesLater(string target, bool evenUnlocked = false)
    {
        var room = DesignFiles.Model;
        if (room.Openables.TryGetValue(target, out var door) && door.Key > 0 && (evenUnlocked || !Model.Item(door.Item).Active)) return true;
        return room.Interactions.Any(i => i.Object == target && i.Later is { } later
            && !(later.Effects.Show.Count > 0 && later.Effects.Show.All(id => room.Triggers.Any(t => t.Effects?.Show.Contains(id) == true))));
    }

    /// <summary>Does again, on the game alone, what the crash took from the scene.</summary>
    private void Redo()
    {
        foreach (var step in _unkept)
        {
            try
            {
                Move(step);
            }
            catch (PlayFailure failure)
            {
                throw new PlayFailure($"{Route.Name} route, redoing {step} after a crash after {Current} (step {Done}): {failure.Message}");
            }
        }
    }

    /// <summary>Every step of the route, then the credits back to the menu.</summary>
    public void PlayAll(Action<WalkAction>? afterEach = null)
    {
        foreach (var step in Route.Steps)
        {
            Do(step);
            afterEach?.Invoke(step);
        }
        Finish();
    }

    /// <summary>After the last step: the credits, then the menu, which continues at the mirror.</summary>
    public void Finish()
    {
        Expect(Game.Showing == "EndingCredits", "the route ends in the credits");
        Player.ThroughTheCredits(Route.SkipCredits);
        Expect(Game.Showing == "MainMenu", "the credits end in the menu");
        Expect(UnexpectedErrors().Count == 0, "no errors were logged: " + string.Join(" | ", UnexpectedErrors()));
    }

    private void Move(WalkAction step)
    {
        switch (step.Kind)
        {
            case "new_game":
                Player.NewGame();
                break;
            case "cutscene_end":
                Player.ThroughTheCutscene(Game.Showing == "Intro1" ? Route.Intro : Route.Outro);
                break;
            case "left":
                Player.Left();
                break;
            case "right":
                Player.Right();
                break;
            case "back":
                Player.Back();
                break;
            case "select":
                if (DropInTheToolbox) DropFromTheToolbox();
                Player.Select(int.Parse(step.Target!, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "tap":
                Player.Tap(step.Target!);
                break;
            case "drag":
                Player.Drag(step.Target!, step.Onto!);
                break;
            case "wait":
                Player.Wait(step.Amount);
                break;
            case "hold":
                Player.Hold(step.Target!, (int)step.Amount, Route.MazeByKeys);
                break;
            default:
                throw new PlayFailure($"no player move for the step kind {step.Kind}");
        }
    }

    // ----- Crashes -----

    /// <summary>Restarts so far.</summary>
    public int Restarts { get; private set; }

    /// <summary>Errors a game may log in this run (the reports of injected write failures); by default none.</summary>
    public Func<string, bool> AllowedError { get; set; } = _ => false;

    /// <summary>The errors the game running now has logged that it may not.</summary>
    public List<string> UnexpectedErrors() => Game.Errors.Where(e => !AllowedError(e)).ToList();

    /// <summary>
    /// Drops the game as a killed process would (no quit, no tear-down, the data folder as the
    /// last frame left it), or quits it, and starts it again on the same folder: the splash, the menu's
    /// continue. The continued game must show the same scene, toolbox and items, and hold the
    /// same puzzle files; what the game does not keep by design the player does again.
    /// </summary>
    public void CrashAndContinue(Action? whileDown = null, bool quit = false)
    {
        if (UnexpectedErrors() is { Count: > 0 } errors)
            throw new PlayFailure($"{Route.Name} route, after {Current} (step {Done}), the game logged: {string.Join(" | ", errors)}");
        var before = Kept();
        // The ending spends nothing: after it the menu's continue returns to the mirror, ready to play it again.
        var ending = DesignFiles.Model.Interactions.Single(i => i.Later?.Effects.Goto == "Outro1");
        var inTheEnding = Model.Scene is "Outro1" or "EndingCredits";
        if (inTheEnding) before[0] = "scene " + DesignFiles.Model.SceneOf(ending.Object);
        Relaunch(quit, whileDown);
        // Dropped in the menu (before the first new game), the game comes back to the menu.
        if (Model.Scene != "MainMenu") Player.Continue();
        ExpectKept(before, $"after {Current} (step {Done})");
        if (inTheEnding)
        {
            Player.Select(ending.With!.Value);
            Player.Tap(ending.Object);
            Player.WaitForScene("Outro1", ending.Later!.After + CatchUpSeconds);
            if (Model.Scene == "EndingCredits") Player.ThroughTheCutscene(Route.Outro);
            Compare(Current!);
            return;
        }
        if (Model.Selected is int selected) Player.Select(selected);
        // A tap done again that finishes at once runs ahead of the model until the step's wait.
        var ahead = _unkept.Any(s => s.Kind == "tap" && FinishesLater(s.Target!, evenUnlocked: true));
        Redo();
        if (!ahead) Compare(Current!);
    }

    private void ExpectKept(List<string> before, string when)
    {
        var after = Kept();
        var differences = before.Zip(after).Where(p => p.First != p.Second).Select(p => $"  before: {p.First}\n  after:  {p.Second}").ToList();
        if (differences.Count > 0 || before.Count != after.Count)
            throw new PlayFailure($"{Route.Name} route, continued after a crash {when}:\n{string.Join("\n", differences)}");
    }

    /// <summary>Whether a select step drops the game inside the toolbox, before the pick.</summary>
    public bool DropInTheToolbox { get; set; }

    /// <summary>
    /// Opens the toolbox, and drops the game there as a killed process would: continued, it must be
    /// back in the scene the toolbox was opened from, as it was, with the way back it had.
    /// </summary>
    private void DropFromTheToolbox()
    {
        var from = Game.Showing;
        var before = Kept();
        Player.TapPath("room_controls/nav_toolbox");
        Player.WaitForScene(Constants.SCENE_TOOLBOX, 5);
        Relaunch(quit: false);
        Player.Continue();
        ExpectKept(before, $"in the toolbox opened from {from} during {Current} (step {Done + 1})");
        Redo();
    }

    /// <summary>
    /// Ends this game, through the quit path or as a killed process would leave it, and starts the
    /// game again on the same folder, through the splash to the menu.
    /// </summary>
    public void Relaunch(bool quit, Action? whileDown = null)
    {
        if (quit)
        {
            Game.Runtime.Platform.NotifyQuitting();
            Game.Dispose();
        }
        else
        {
            Game.Abandon();
        }
        whileDown?.Invoke();
        Game = new RealGame(language: null, dataFolder: Folder);
        Player = new Player(Game);
        Restarts++;
        // The language was chosen at the first start and is kept.
        Player.ThroughTheSplash(Route.Language, mayAsk: false);
    }

    /// <summary>What a continued game must show as it was: the scene, the toolbox, the items, the puzzles' files; not the item in hand, which is not kept.</summary>
    private List<string> Kept()
    {
        var lines = Seen(Game).Where(l => !l.StartsWith("selected ", StringComparison.Ordinal)).ToList();
        lines.Add("way back " + (GameFlowManager.instance?.scenePrefs is { } position ? JsonRecords.Serialize(position) : "none"));
        // The play time is left out: it is saved on the way to the menu and on quitting only.
        if (GlobalPrefsManager.instance?.prefs is { } prefs)
            lines.Add($"prefs: intro {prefs.hasBeenIntroShown}, language {prefs.language} (asked {prefs.hasBeenLanguageSelectShown}), sounds {prefs.soundsEnabled} {prefs.soundsVolume}");
        foreach (var name in Constants.GAME_PREFS)
        {
            var path = Path.Combine(Folder, name);
            lines.Add(name + ": " + (File.Exists(path) ? File.ReadAllText(path) : "none"));
        }
        return lines;
    }

    // ----- Comparing the game with the model -----

    /// <summary>What the game shows that the model also knows, as lines of text.</summary>
    public static List<string> Seen(RealGame game)
    {
        var lines = new List<string> { "scene " + game.Showing };
        if (GameManager.instance is not { } manager || ToolboxManager.instance is not { } toolbox) return lines;
        lines.Add("toolbox " + string.Join(",", toolbox.GetToolboxItems().Select(i => i.id).Order()));
        lines.Add("selected " + (toolbox.GetSelectedGameItem()?.id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
        foreach (var item in manager.gameItems.OrderBy(i => i.id))
            lines.Add(ItemLine(item.id, item.isVisible, item.isActive, item.hasBeenCollected, item.hasBeenUsed, item.selectedVariant));
        return lines;
    }

    private List<string> Expected()
    {
        var lines = new List<string> { "scene " + Model.Scene };
        lines.Add("toolbox " + string.Join(",", Model.Toolbox.Order()));
        lines.Add("selected " + (Model.Selected?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
        foreach (var record in DesignFiles.Items.OrderBy(i => i.Id))
        {
            var item = Model.Item(record.Id);
            lines.Add(ItemLine(item.Id, item.Visible, item.Active, item.Collected, item.Used, item.Variant));
        }
        return lines;
    }

    private static string ItemLine(int id, bool visible, bool active, bool collected, bool used, int variant) =>
        $"item {id}: {(visible ? "visible" : "hidden")} {(active ? "active" : "inactive")} {(collected ? "collected" : "-")} {(used ? "used" : "-")} variant {variant}";

    /// <summary>
    /// The game must come to what the model says within a short look: the model takes a step's
    /// result at once, where the game may still be showing it happen (a plant that sprouts a
    /// second after the pill).
    /// </summary>
    private void Compare(WalkAction step)
    {
        var expected = Expected();
        var differences = Differences(expected);
        for (var t = 0.0; differences.Count > 0 && t < CatchUpSeconds; t += 0.1)
        {
            Game.Host.StepSeconds(0.1);
            differences = Differences(expected);
        }
        if (differences.Count > 0)
            throw new PlayFailure($"{Route.Name} route, after {step} (step {Done}):\n{string.Join("\n", differences)}");
    }

    public const double CatchUpSeconds = 2;

    private List<string> Differences(List<string> expected)
    {
        var seen = Seen(Game);
        var differences = expected.Zip(seen).Where(p => p.First != p.Second).Select(p => $"  the model: {p.First}\n  the game:  {p.Second}").ToList();
        if (seen.Count != expected.Count) differences.Add($"  {expected.Count} lines expected, {seen.Count} seen");
        return differences;
    }

    private static void Expect(bool condition, string what)
    {
        if (!condition) throw new PlayFailure("expected: " + what);
    }

    /// <summary>A short account of the run so far, for a failure message.</summary>
    public string Account()
    {
        var text = new StringBuilder();
        text.AppendLine($"{Route.Name} route, {Done} of {Route.Steps.Count} steps, showing {Game.Showing}");
        foreach (var line in Game.Errors.Take(10)) text.AppendLine("error: " + line);
        return text.ToString();
    }
}
