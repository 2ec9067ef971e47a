/*
 * Plays the game at random from a seed and stops at the first thing that breaks. Each step runs
 * Act, which picks an action by the scene showing, then at intervals CheckLiveness, then Check,
 * which reads the log and the save files. When the saved puzzle state changes to one not yet
 * judged, a RoomWalker built from the files goes to the RoomFinisher, which must still find a way
 * to the end. Checks signal trouble with MonkeyFailure, which is turned into the report's Failure
 * text, and that text ends the loop. The helpers that act share one random source and count what
 * they do in one report.
 */
using System.Numerics;
using System.Security.Cryptography;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Storage;
using OddRoom.Engine.UI;
using OddRoom.Maze;
using OddRoom.Puzzles;
using OddRoom.State;
using OddRoom.Tests.Design;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Monkey;

/// <summary>What a monkey run did, and the first thing that went wrong.</summary>
internal sealed class MonkeyReport
{
    public int Seed { get; init; }
    public int Steps { get; set; }
    public int Taps { get; set; }
    public int Drags { get; set; }
    public int Keys { get; set; }
    public int Holds { get; set; }
    /// <summary>
    /// Counts waits of at least one frame, not frames. Taps, drags and key presses usually end in a
    /// short wait, so they raise this number too.
    /// </summary>
    public int Waits { get; set; }
    /// <summary>
    /// Rises whenever the hash of the saved puzzle state differs from the last one, including a
    /// return to a state seen before; ModelChecks rises only for states without a stored verdict.
    /// </summary>
    public int SaveChanges { get; set; }
    public int ModelChecks { get; set; }
    public int Searches { get; set; }
    public int LivenessChecks { get; set; }

    /// <summary>How far the player got: the items it ever held, the most spent at once, the puzzles it ever solved.</summary>
    public HashSet<int> EverCollected { get; } = [];
    public int MostUsed { get; set; }
    public HashSet<string> Solved { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Scenes { get; } = new(StringComparer.Ordinal);

    /// <summary>Steps taken in each scene.</summary>
    public Dictionary<string, int> StepsIn { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Null as long as all is well. Setting it is what stops Run, so it holds the first failure
    /// only.
    /// </summary>
    public string? Failure { get; set; }

    public override string ToString() =>
        $"seed {Seed}: {Steps} steps ({Taps} taps, {Drags} drags, {Keys} keys, {Holds} maze holds, {Waits} waits), "
        + $"{SaveChanges} saved states checked against the model ({Searches} full searches), {LivenessChecks} liveness checks, "
        + $"{EverCollected.Count} items taken, at most {MostUsed} spent, solved: {(Solved.Count == 0 ? "nothing" : string.Join(" ", Solved.Order(StringComparer.Ordinal)))}; "
 + $"{Scenes.Count} scenes visited ({string.Join(", ", StepsIn.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}"))})" + (Failure == null ? "" : $"; FAILED: {Failure}");
}

/// <summary>
/// A seeded random player on the real game: taps mostly on or near tappable things, some
/// anywhere, drags, the room controls and the toolbox, the menu, the maze arrows held, and
/// Esc, space, arrows, R and WASD. After every step it checks that nothing threw or logged an
/// error and that every save file still reads; after every change of the saved game that the
/// model can still finish the game from it; and now and then that the room controls still
/// answer. It stays mostly in the room: out of it for long, it goes back in through the menu.
/// </summary>
internal sealed class MonkeyPlayer : IDisposable
{
    private static readonly Key[] AnyKeys = [Key.Escape, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.R, Key.W, Key.A, Key.S, Key.D, Key.Enter];
    private static readonly Key[] MazeKeys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.W, Key.A, Key.S, Key.D];
    /// <summary>
    /// Files read back after each step. A name added here also needs its own case in ProblemOf,
    /// whose default answers that there is no problem.
    /// </summary>
    private static readonly string[] SaveFileNames =
    [
        Constants.GAME_ITEMS_DATA_PREFS, Constants.SCENE_PREFS, Constants.GLOBAL_PREFS, Constants.SHELF_PUZZLE_PREFS,
        Constants.ALIEN_PUZZLE_PREFS, Constants.ROLL_PUZZLE_PREFS, Constants.MAZE_LIGHTS_PREFS,
    ];

    /// <summary>
    /// Scenes played with ActInRoom. The intro and the credits are taken out because they have no
    /// room to explore; ActOutside watches or skips them instead.
    /// </summary>
    private static readonly HashSet<string> RoomScenes = new(
        Constants.ROOM1_SCENES.Select(s => s.sceneName).Concat(Constants.ROOM1_DETAIL_SCENES.Select(s => s.sceneName))
            .Where(s => s is not (Constants.SCENE_INTRO_1 or Constants.SCENE_ENDING_CREDITS)), StringComparer.Ordinal);

    /// <summary>
    /// The source of every choice the player makes. The order of draws matters: one more or one
    /// fewer draw anywhere changes all later actions for the same seed.
    /// </summary>
    private readonly Random random;
    private readonly RealGame game;
    private readonly RoomFinisher finisher = new(DesignFiles.Model);
    /// <summary>
    /// Verdicts by SavedKey, so a state that comes back, for instance after leaving and re-entering
    /// a game, is not searched again.
    /// </summary>
    private readonly Dictionary<string, bool> verdicts = new(StringComparer.Ordinal);
    private readonly MonkeyReport report;
    /// <summary>
    /// The plan from the last check that succeeded, handed to the next one as a starting
    /// suggestion, since a new state is often just a little further along.
    /// </summary>
    private IReadOnlyList<string>? hint;
    private string lastSavedKey = "";
    /// <summary>
    /// Consecutive steps outside the room and toolbox. It returns to zero on entering either, and
    /// steps spent waiting for a scene to load leave it alone.
    /// </summary>
    private int stepsOutside;
    private int step;

    public MonkeyPlayer(int seed, string dataFolder)
    {
        random = new Random(seed);
        report = new MonkeyReport { Seed = seed };
        DataFolder = dataFolder;
        // The game must write to the same folder that the checks read through DataFolder.
        game = new RealGame(language: "en", dataFolder: dataFolder);
        // Through the splash and into the room as a new player: a new game, the intro skipped.
        game.Host.StepSeconds(3.5);
        game.Settle();
    }

    public string DataFolder { get; }

    /// <summary>How many items the saved game holds as collected now.</summary>
    public int CollectedNow() => GameManager.instance!.GetGameItems().Count(i => i.hasBeenCollected);

    public RealGame Game => game;

    /// <summary>Plays <paramref name="steps"/> steps, or fewer when something fails (see the report).</summary>
    public MonkeyReport Run(int steps, int livenessEvery = 200)
    {
        // A second call starts counting steps at 1 again but goes on adding to the same report,
        // and returns at once if that already holds a failure.
        for (step = 1; step <= steps && report.Failure == null; step++)
        {
            report.Steps = step;
            try
            {
                Act();
                // Runs at steps 200, 400 and so on by default; zero or less turns it off. It draws
                // from the same random source, so another interval also changes the course of a
                // seed.
                if (livenessEvery > 0 && step % livenessEvery == 0) CheckLiveness();
            }
            catch (Exception ex) when (ex is not MonkeyFailure)
            {
                report.Failure = $"step {step} in {Showing}: {ex.GetType().Name} thrown out of a step: {ex}";
                break;
            }
            catch (MonkeyFailure failure)
            {
                report.Failure = $"step {step} in {Showing}: {failure.Message}";
                break;
            }
            // Recorded after acting, so a step counts for the scene it ended in, and a step that
            // threw counts for none.
            report.Scenes.Add(Showing);
            report.StepsIn[Showing] = report.StepsIn.GetValueOrDefault(Showing) + 1;
            Check();
        }
        return report;
    }

    private string Showing => game.Showing;

    // --- acting ---

    private void Act()
    {
        var scene = Showing;
        // Input during a scene change would hit a scene on its way out, so the player lets 1 to 10
        // frames pass.
        if (game.Runtime.Scenes.IsLoadPending)
        {
            Wait(1 + random.Next(10));
            return;
        }
        if (RoomScenes.Contains(scene) || scene == Constants.SCENE_TOOLBOX)
        {
            stepsOutside = 0;
            if (scene == Constants.SCENE_MINIGAME_MAZE && random.NextDouble() < 0.45)
            {
                HoldInMaze();
                return;
            }
            ActInRoom();
            return;
        }
        stepsOutside++;
        ActOutside(scene);
    }

    private void ActInRoom()
    {
        // One draw decides the action by ranges: 55% tap a thing, 10% tap anywhere, 10% drag, 10%
        // use a control, 8% press a key and 7% wait. In the toolbox everything below 0.3 becomes a
        // control tap, which brings controls to 40% and leaves 25% for things.
        var roll = random.NextDouble();
        // The toolbox is a place to pick from and leave, not to stay in.
        if (Showing == Constants.SCENE_TOOLBOX && roll < 0.3)
        {
            TapControl();
            return;
        }
        if (roll < 0.55) TapThing(near: random.NextDouble() < 0.2);
        else if (roll < 0.65) TapAnywhere();
        else if (roll < 0.75) Drag();
        else if (roll < 0.85) TapControl();
        else if (roll < 0.93) PressKey(AnyKeys[random.Next(AnyKeys.Length)]);
        else Wait(1 + random.Next(90));
    }

    private void ActOutside(string scene)
    {
        switch (scene)
        {
            case "Splash":
                Wait(30);
                return;
            case Constants.SCENE_INTRO_1:
            case Constants.SCENE_OUTRO_1:
            case Constants.SCENE_ENDING_CREDITS:
                // Watch, tap on, or skip.
                var r = random.NextDouble();
                if (r < 0.4) TapAnywhere();
                else if (r < 0.6) PressKey(random.NextDouble() < 0.5 ? Key.Space : Key.Escape);
                else if (r < 0.7) TapUiButton();
                else Wait(30 + random.Next(120));
                return;
        }
        // The menu and its pages: a while of random buttons, then back into the room.
        if (stepsOutside > 12 && TapButtonNamed("continue", "no", "back", "ok", "new_game", "yes")) return;
        var roll = random.NextDouble();
        if (roll < 0.6) TapUiButton();
        else if (roll < 0.75) PressKey(Key.Escape);
        else if (roll < 0.9) TapAnywhere();
        else Wait(1 + random.Next(30));
    }

    /// <summary>
    /// Evaluated anew on each enumeration. Callers that pick by index first copy it to a list, so
    /// that the count and the index refer to the same colliders.
    /// </summary>
    private IEnumerable<Collider> LiveColliders() =>
        game.Runtime.FindAll<Collider>().Where(c => c.IsActiveAndEnabled && !c.Object.IsDestroyPending);

    private void TapThing(bool near)
    {
        var colliders = LiveColliders().ToList();
        // Each way of tapping falls back on a simpler one: control, thing, anywhere, interface
        // button and finally a wait, so an empty scene still lets frames pass.
        if (colliders.Count == 0)
        {
            TapAnywhere();
            return;
        }
        // A spread of 0.9 stays inside the box, at most 0.45 of its size from the centre. At 1.4
        // the offset reaches 0.7, so about half of those taps land just outside.
        var point = PointIn(colliders[random.Next(colliders.Count)].Bounds, near ? 1.4f : 0.9f);
        Tap(point);
    }

    private Vector3 PointIn(Bounds bounds, float spread)
    {
        var u = (float)(random.NextDouble() - 0.5) * spread;
        var v = (float)(random.NextDouble() - 0.5) * spread;
        return new Vector3(bounds.Center.X + u * bounds.Size.X, bounds.Center.Y + v * bounds.Size.Y, 0);
    }

    private Vector3 AnyPoint()
    {
        var camera = Camera.Main(game.Runtime);
        if (camera == null) return Vector3.Zero;
        var screen = new Vector2((float)random.NextDouble() * game.Runtime.Screen.Width, (float)random.NextDouble() * game.Runtime.Screen.Height);
        // The screen point is flattened to Z 0, the same plane that PointIn uses.
        return camera.ScreenToWorld(screen) with { Z = 0 };
    }

    private void TapAnywhere()
    {
        if (Camera.Main(game.Runtime) == null)
        {
            TapUiButton();
            return;
        }
        Tap(AnyPoint());
    }

    private void Tap(Vector3 point)
    {
        // TapThing and TapControl come here without looking for a camera, and a world point cannot
        // be turned into a screen point without one.
        if (Camera.Main(game.Runtime) == null)
        {
            Wait(1);
            return;
        }
        game.Host.TapAt(point);
        report.Taps++;
        Wait(random.Next(4));
    }

    private void Drag()
    {
        var colliders = LiveColliders().ToList();
        if (colliders.Count == 0 || Camera.Main(game.Runtime) == null)
        {
            TapAnywhere();
            return;
        }
        var from = colliders[random.Next(colliders.Count)];
        game.Host.PressAt(PointIn(from.Bounds, 0.8f));
        // Six drags in ten end on a collider, which may be the one they started from; the others
        // end anywhere.
        var target = random.NextDouble() < 0.6 ? PointIn(colliders[random.Next(colliders.Count)].Bounds, 0.8f) : AnyPoint();
        // Read back after the press, so the path starts exactly where the pointer went down. Both
        // ends are screen points and stay put even if the camera moves.
        var start = game.Host.Input.PointerPosition;
        var end = game.Host.ToScreen(target);
        var moves = 2 + random.Next(12);
        // Moves in 2 to 13 equal parts, one a frame: with 4 moves the pointer is at 0.25, 0.5,
        // 0.75 and then 1, the end itself. If the camera goes away the loop stops early, but the
        // release below still happens, so no press is left held.
        for (var i = 1; i <= moves; i++)
        {
            if (Camera.Main(game.Runtime) == null) break;
            game.Host.Input.PointerPosition = Vector2.Lerp(start, end, i / (float)moves);
            game.Host.Step();
        }
        game.Host.Release();
        report.Drags++;
        Wait(random.Next(6));
    }

    private void TapControl()
    {
        var controls = LiveColliders().Where(c => c.Object.Name.StartsWith("nav_", StringComparison.Ordinal)).ToList();
        if (controls.Count == 0)
        {
            TapThing(near: false);
            return;
        }
        Tap(PointIn(controls[random.Next(controls.Count)].Bounds, 0.8f));
    }

    private void HoldInMaze()
    {
        // Between 5 and 124 frames, from less than one maze cell to about fifteen at 8 frames
        // each.
        var frames = 5 + random.Next(120);
        var arrows = LiveColliders().Where(c => c.GetComponent<ArrowNavigationController>() != null).ToList();
        if (arrows.Count > 0 && random.NextDouble() < 0.6)
        {
            game.Host.PressAt(PointIn(arrows[random.Next(arrows.Count)].Bounds, 0.8f));
            // Ends early when the press is no longer held, because further frames would not be a
            // hold.
            for (var i = 0; i < frames && game.Host.Input.IsPrimaryHeld; i++) game.Host.Step();
            game.Host.Release();
        }
        else
        {
            var key = MazeKeys[random.Next(MazeKeys.Length)];
            game.Host.Input.HoldKey(key);
            game.Host.Step(frames);
            game.Host.Input.ReleaseKey(key);
            // One more frame lets the game see the key go up before the next action begins.
            game.Host.Step();
        }
        report.Holds++;
    }

    private void PressKey(Key key)
    {
        game.Host.PressKey(key);
        report.Keys++;
        Wait(random.Next(4));
    }

    /// <summary>Buttons a tap on their middle reaches (not covered by a panel in front).</summary>
    private List<Button> LiveButtons() =>
        game.Runtime.FindAll<Button>().Where(b => b.IsActiveAndEnabled && b.Interactable && b.GetComponent<RectTransform>() is { } rect && Reaches(b, rect)).ToList();

    private bool Reaches(Button button, RectTransform rect)
    {
        // The topmost hit may be a child of the button, such as its label, so the search climbs
        // the parents until it meets the button. A panel in front leads up another branch and ends
        // in false.
        var hit = game.Runtime.UI.HitTest(game.Runtime.UI.CanvasToScreen(rect.CanvasRect.Center))?.Object;
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o == button.Object) return true;
        }
        return false;
    }

    private void TapUiButton()
    {
        var buttons = LiveButtons();
        if (buttons.Count == 0)
        {
            Wait(1 + random.Next(10));
            return;
        }
        TapUi(buttons[random.Next(buttons.Count)]);
    }

    private bool TapButtonNamed(params string[] names)
    {
        var buttons = LiveButtons();
        // The order of the names outranks the order of the buttons. The result tells ActOutside
        // whether the step has been used.
        foreach (var name in names)
        {
            if (buttons.FirstOrDefault(b => b.Object.Name == name) is { } button)
            {
                TapUi(button);
                return true;
            }
        }
        return false;
    }

    private void TapUi(Button button)
    {
        // Relies on buttons coming from LiveButtons, which keeps only those with a RectTransform.
        // The tap may land anywhere on the rectangle, although only its middle was tested.
        var rect = button.GetComponent<RectTransform>()!.CanvasRect;
        var canvas = new Vector2(rect.X + (float)random.NextDouble() * rect.Width, rect.Y + (float)random.NextDouble() * rect.Height);
        game.Host.Input.PointerPosition = game.Runtime.UI.CanvasToScreen(canvas);
        // The press is held over one stepped frame so that the interface sees it go down before it
        // is released.
        game.Host.Input.IsPrimaryHeld = true;
        game.Host.Step();
        game.Host.Release();
        report.Taps++;
        Wait(random.Next(4));
    }

    private void Wait(int frames)
    {
        // Callers pass draws that can be zero, which means acting again with no frame in between.
        if (frames <= 0) return;
        game.Host.Step(frames);
        report.Waits++;
    }

    // --- checking ---

    private sealed class MonkeyFailure(string message) : Exception(message);

    private void Check()
    {
        if (report.Failure != null) return;
        try
        {
            CheckLog();
            CheckSaveFiles();
        }
        catch (MonkeyFailure failure)
        {
            report.Failure = $"step {step} in {Showing}: {failure.Message}";
        }
    }

    private void CheckLog()
    {
        // Read and cleared every step: a log kept whole would be copied and scanned every step,
        // which makes a long run slow down with its length.
        var errors = game.Errors.ToList();
        if (errors.Count > 0)
        {
            throw new MonkeyFailure("error logged: " + string.Join(" | ", errors));
        }
        game.Host.Log.Clear();
    }

    private void CheckSaveFiles()
    {
        foreach (var name in SaveFileNames)
        {
            var path = Path.Combine(DataFolder, name);
            // A file not yet written is no failure.
            if (!File.Exists(path)) continue;
            var problem = ProblemOf(name, File.ReadAllText(path));
            if (problem != null) throw new MonkeyFailure($"{name} does not read back: {problem}");
        }
        // Only after every file reads back is the state compared, so the model is never built from
        // a file that failed its check.
        var key = SavedKey();
        if (key == lastSavedKey) return;
        lastSavedKey = key;
        report.SaveChanges++;
        // The change is counted, but during the outro and credits there is nothing left to finish,
        // so no verdict is sought.
        if (Showing is Constants.SCENE_OUTRO_1 or Constants.SCENE_ENDING_CREDITS) return;
        if (!verdicts.TryGetValue(key, out var finishable))
        {
            report.ModelChecks++;
            var walker = RoomWalker.FromSaved(DesignFiles.Model, DesignFiles.Items, SavedGame.Read(DataFolder));
            Note(walker);
            var result = finisher.Finish(walker, hint: hint);
            if (result.Expanded > 0) report.Searches++;
            // Any verdict but Finished fails the run, including a search that ends without an
            // answer.
            finishable = result.Verdict == FinishVerdict.Finished;
            if (finishable) hint = result.Plan;
            verdicts[key] = finishable;
            if (!finishable) throw new MonkeyFailure($"the saved game can no longer be finished ({result.Verdict}: {result.Reason})");
        }
    }

    private void Note(RoomWalker walker)
    {
        // Adds to what was seen before and takes nothing away, so a new game started from the menu
        // does not lower how far the player got.
        report.EverCollected.UnionWith(walker.AllItems.Where(i => i.Collected).Select(i => i.Id));
        report.MostUsed = Math.Max(report.MostUsed, walker.AllItems.Count(i => i.Used));
        foreach (var puzzle in new[] { "flowers", "alien", "planets", "lamp_symbols" })
        {
            if (walker.Holds("solved:" + puzzle)) report.Solved.Add(puzzle);
        }
        // The worms solved colour the portrait.
        if (walker.Item(DesignFiles.Model.Alien.PortraitItem).Variant == DesignFiles.Model.Alien.PortraitVariant) report.Solved.Add("worms");
        // The maze leaves no flag of its own here; its chest item being active stands for it, as
        // the portrait's variant does for the worms.
        if (walker.Item(DesignFiles.Model.Maze.ChestItem).Active) report.Solved.Add("maze");
        if (walker.Roll.hasBeenSmokeRolled) report.Solved.Add("roll");
    }

    /// <summary>The saved game as the model reads it: the items and the puzzle files.</summary>
    private string SavedKey()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in new[] { Constants.GAME_ITEMS_DATA_PREFS, Constants.SHELF_PUZZLE_PREFS, Constants.ALIEN_PUZZLE_PREFS, Constants.ROLL_PUZZLE_PREFS })
        {
            var path = Path.Combine(DataFolder, name);
            // A missing file goes in as a single 0 byte, so it differs from an empty one, and the
            // 1 after each file marks where it ends. Scene, global and maze light files are left
            // out, so merely moving about asks for no new verdict.
            hash.AppendData(File.Exists(path) ? File.ReadAllBytes(path) : [0]);
            hash.AppendData([1]);
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>Why a save file's text would not be read as a record, or none.</summary>
    public static string? ProblemOf(string name, string text)
    {
        try
        {
            // Null means the file is good. Item lists, shelf, alien and light records must also
            // pass their own rules; for the others it is enough that a record comes out.
            return name switch
            {
                Constants.GAME_ITEMS_DATA_PREFS => Read<List<GameItem>>(text) is { } items ? GameManager.ItemListProblem(items) : "no record",
                Constants.SCENE_PREFS => Read<ScenePrefs>(text) is null ? "no record" : null,
                Constants.GLOBAL_PREFS => Read<GlobalPrefs>(text) is null ? "no record" : null,
                Constants.SHELF_PUZZLE_PREFS => Read<ShelfPuzzleModel>(text) is { } shelf ? FlowerShelfRules.ProblemOf(shelf) : "no record",
                Constants.ALIEN_PUZZLE_PREFS => Read<AlienPuzzleModel>(text) is { } alien ? AlienPuzzleRules.ProblemOf(alien) : "no record",
                Constants.ROLL_PUZZLE_PREFS => Read<RollPuzzleModel>(text) is null ? "no record" : null,
                Constants.MAZE_LIGHTS_PREFS => Read<MazeLightsModel>(text) is { } lights ? MazeLightsModel.ProblemOf(lights) : "no record",
                _ => null,
            };
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or OverflowException or NotSupportedException or InvalidDataException)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// Null when either the wrapper or the data inside it is missing, which ProblemOf reports as no
    /// record.
    /// </summary>
    private static T? Read<T>(string text) where T : class => JsonRecords.Deserialize<DataWrapper<T>>(text)?.data;

    /// <summary>The room controls (or the toolbox's back arrow) still take the player somewhere.</summary>
    private void CheckLiveness()
    {
        // A scene change still running would make the test below pass or fail for the wrong
        // reason, so it is finished first.
        game.Settle();
        var scene = Showing;
        if (!RoomScenes.Contains(scene) && scene != Constants.SCENE_TOOLBOX) return;
        report.LivenessChecks++;
        var control = LiveColliders().Where(c => c.Object.Name is "nav_down" or "nav_back" or "nav_left" or "nav_right")
            .OrderBy(c => c.Object.Name switch { "nav_down" => 0, "nav_back" => 1, _ => 2 })
            .FirstOrDefault();
        if (control == null) throw new MonkeyFailure($"{scene} shows no room control to leave by");
        game.Host.TapAt(PointIn(control.Bounds, 0.5f));
        // Gives the scene up to 240 frames to change and stops as soon as it does. The frames run
        // before Check, so an error logged here is caught in the same step.
        for (var i = 0; i < 240 && Showing == scene; i++) game.Host.Step();
        game.Settle();
        if (Showing == scene) throw new MonkeyFailure($"{scene} does not answer its {control.Object.Name}: input reaches nothing");
    }

    public void Dispose() => game.Dispose();
}
