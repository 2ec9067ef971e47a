using System.Numerics;
using OddRoom.Cutscenes;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.State;
using OddRoom.Tests.Maze;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Playthrough;

/// <summary>
/// A player's hands on the real game: taps where a thing is drawn, the toolbox opened and an item
/// picked by its picture, drags, waits on the stepped clock, the maze's pad or keys, the cutscenes'
/// taps, space and Esc, the menu's buttons. Every move fails loudly when the player could not make
/// it (nothing to tap, a scene that never comes).
/// </summary>
internal sealed class Player(RealGame game)
{
    /// <summary>How long a player watches what a tap did before the next move: a pickup's shrink, a door's swing.</summary>
    public const double TapPause = 0.5;

    public RealGame Game { get; } = game;

    public string Showing => Game.Showing;

    // ----- Time -----

    public void Wait(double seconds) => Game.Host.StepSeconds(seconds);

    /// <summary>Steps until the condition holds, as a player waits watching the screen; fails after the time given.</summary>
    public void WaitUntil(Func<bool> done, double maxSeconds, string what)
    {
        for (var t = 0.0; !done(); t += Game.Host.FrameTime)
        {
            if (t > maxSeconds) throw new PlayFailure($"{what} did not happen within {maxSeconds} s (showing {Showing})");
            Game.Host.Step();
        }
    }

    /// <summary>Waits until a scene shows and has settled.</summary>
    public void WaitForScene(string scene, double maxSeconds = 10)
    {
        WaitUntil(() => Showing == scene && !Game.Runtime.Scenes.IsLoadPending, maxSeconds, $"the scene {scene}");
        Game.Settle();
    }

    // ----- The shell -----

    /// <summary>From the splash to the menu, choosing a language on the way when the game asks (and may ask).</summary>
    public void ThroughTheSplash(string language, bool mayAsk = true)
    {
        WaitUntil(() => Showing is "LanguageSelect" or "MainMenu" && !Game.Runtime.Scenes.IsLoadPending, 10, "the menu after the splash");
        Game.Settle();
        if (Showing == "LanguageSelect" && !mayAsk) throw new PlayFailure("the game asks for the language again");
        if (Showing == "LanguageSelect") TapUi("ui/panel/languages/" + language);
        if (Showing == "LanguageSelect") WaitForScene("MainMenu");
        if (Showing != "MainMenu") throw new PlayFailure($"the splash led to {Showing}");
    }

    /// <summary>The menu's new game, confirmed when the menu asks whether to start over.</summary>
    public void NewGame()
    {
        TapUi("ui/buttons/new_game");
        if (Showing == "MainMenu" && Game.Runtime.FindByPath("ui/confirm") is { ActiveInHierarchy: true })
            TapUi("ui/confirm/panel/yes");
        WaitForScene("Intro1");
    }

    /// <summary>The menu's continue.</summary>
    public void Continue()
    {
        if (Game.Runtime.FindByPath("ui/buttons/continue") is not { ActiveInHierarchy: true })
            throw new PlayFailure("the menu offers no continue");
        TapUi("ui/buttons/continue");
        WaitUntil(() => Showing != "MainMenu" && !Game.Runtime.Scenes.IsLoadPending, 10, "a scene after continue");
        Game.Settle();
    }

    public void TapUi(string path)
    {
        Game.Host.TapUi(path);
        Game.Settle();
    }

    // ----- Cutscenes -----

    /// <summary>How a player gets through a cutscene.</summary>
    public enum CutsceneWay
    {
        /// <summary>A tap on the picture whenever it waits after a line.</summary>
        Taps,

        /// <summary>Space whenever it waits after a line.</summary>
        Space,

        /// <summary>Esc at once: the end, as after a full play.</summary>
        Escape,
    }

    /// <summary>Watches the cutscene showing now to its end and waits for the scene after it.</summary>
    public void ThroughTheCutscene(CutsceneWay way)
    {
        var scene = Showing;
        if (scene is not ("Intro1" or "Outro1")) throw new PlayFailure($"no cutscene shows, but {scene}");
        if (way == CutsceneWay.Escape)
        {
            Game.Host.StepSeconds(0.5);
            Game.Host.PressKey(Key.Escape);
        }
        for (var t = 0.0; Showing == scene; t += 0.25)
        {
            if (t > 180) throw new PlayFailure($"{scene} never ended");
            Game.Host.StepSeconds(0.25);
            if (Showing != scene || Game.Runtime.FindAll<IntroController>().FirstOrDefault() is not { IsTimelinePlaying: false }) continue;
            if (way == CutsceneWay.Space) Game.Host.PressKey(Key.Space);
            else Game.Host.TapAt(new Vector3(3.5f, 1.5f, 0));
        }
        WaitUntil(() => !Game.Runtime.Scenes.IsLoadPending, 10, "the scene after " + scene);
        Game.Settle();
    }

    /// <summary>The credits to the menu: watched to their end, or skipped with a tap once they have begun.</summary>
    public void ThroughTheCredits(bool skip)
    {
        if (Showing != "EndingCredits") throw new PlayFailure($"the credits do not show, but {Showing}");
        if (skip)
        {
            Wait(2);
            Game.Host.TapAt(Vector3.Zero);
        }
        WaitForScene("MainMenu", maxSeconds: 240);
    }

    // ----- The room -----

    /// <summary>The one live object of that name in the scenes showing; the one that takes taps when names repeat.</summary>
    public SceneObject Named(string name)
    {
        var found = Game.Runtime.SceneRoots.SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.Name == name && o.ActiveInHierarchy && !o.IsDestroyPending).ToList();
        if (found.Count > 1) found = found.Where(o => o.GetComponents<Collider>().Any(c => c.IsActiveAndEnabled)).ToList();
        return found.Count switch
        {
            1 => found[0],
            0 => throw new PlayFailure($"{Showing} shows no {name}"),
            _ => throw new PlayFailure($"{Showing} shows {found.Count} things named {name}: {string.Join(", ", found.Select(o => o.Path))}"),
        };
    }

    /// <summary>A tap where the thing is drawn, then the frames a scene change needs.</summary>
    public void Tap(string name) => TapObject(Named(name));

    public void TapObject(SceneObject target)
    {
        Game.Host.Step();
        var point = Sight.TapPoint(Game, target);
        Game.Host.TapAt(point);
        Game.Settle();
        Wait(TapPause);
    }

    public void TapPath(string path) => TapObject(Game.Host.Find(path));

    public void Left() => MoveTo("room_controls/nav_left");

    public void Right() => MoveTo("room_controls/nav_right");

    public void Back() => MoveTo("room_controls/nav_down");

    private void MoveTo(string arrow)
    {
        var from = Showing;
        TapPath(arrow);
        WaitUntil(() => Showing != from && !Game.Runtime.Scenes.IsLoadPending, 5, $"leaving {from} by {arrow}");
        Game.Settle();
    }

    /// <summary>Opens the toolbox, taps the slot that shows the item's picture (unless it is picked already) and comes back.</summary>
    public void Select(int itemId)
    {
        var from = Showing;
        TapPath("room_controls/nav_toolbox");
        WaitForScene(Constants.SCENE_TOOLBOX, 5);
        var picture = Game.Item(itemId).GetActualSprite();
        var slot = Game.Runtime.FindAll<ToolboxItemController>()
            .FirstOrDefault(s => s.itemObject?.GetComponent<SpriteRenderer>() is { Sprite: { } shown } r && r.IsActiveAndEnabled && shown == picture)
            ?? throw new PlayFailure($"the toolbox shows no {picture?.Name ?? "picture"} of item {itemId}");
        if (!slot.isSelected) TapObject(slot.Object);
        if (!slot.isSelected) throw new PlayFailure($"the slot of item {itemId} did not take the pick");
        TapPath("nav_back");
        WaitForScene(from, 5);
    }

    /// <summary>Presses on the thing, drags it over a few frames onto the other and lets go there.</summary>
    public void Drag(string name, string onto)
    {
        Game.Host.Step();
        var target = Named(onto);
        var to = Sight.DropPoint(Game, target);
        var from = Sight.TapPoint(Game, Named(name));
        Game.Host.PressAt(from);
        const int Frames = 12;
        for (var i = 1; i <= Frames; i++) Game.Host.DragTo(Vector3.Lerp(from, to, i / (float)Frames));
        Game.Host.Step(2);
        Game.Host.Release();
        Game.Settle();
    }

    /// <summary>Holds a maze arrow (on the pad, or its key) until the avatar is that many cells on, and lets go.</summary>
    public void Hold(string arrow, int cells, bool keys)
    {
        if (Showing != MazePlay.Scene) throw new PlayFailure($"the maze's arrows do not show in {Showing}");
        if (keys) Game.WalkByKey(KeyOf(arrow, cells), arrow, cells);
        else Game.Walk(arrow, cells);
        if (Showing == MazePlay.Scene) return;
        WaitUntil(() => !Game.Runtime.Scenes.IsLoadPending, 5, "the scene after the maze");
        Game.Settle();
    }

    // Arrow keys and letters in turn, as a player who plays with either hand.
    private static Key KeyOf(string arrow, int cells) => (arrow, cells % 4 == 0) switch
    {
        ("UP", false) => Key.Up,
        ("UP", true) => Key.W,
        ("DOWN", false) => Key.Down,
        ("DOWN", true) => Key.S,
        ("LEFT", false) => Key.Left,
        ("LEFT", true) => Key.A,
        (_, false) => Key.Right,
        _ => Key.D,
    };
}

/// <summary>A move the player could not make.</summary>
internal sealed class PlayFailure(string message) : Exception(message);
