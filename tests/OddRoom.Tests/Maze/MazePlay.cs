using System.Numerics;
using Minigames.Maze;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tilemaps;
using OddRoom.Maze;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Maze;

/// <summary>The maze as a player plays it: in through the chest, walking on the pad's arrows or the keys.</summary>
internal static class MazePlay
{
    public const string Wall = "Room1Wall4";
    public const string Scene = "Maze";
    public const int Chest = 68;

    public static readonly string[] Arrows = ["up", "down", "left", "right"];

    /// <summary>The arrow's pad key, by the walkthrough's name (UP, DOWN, LEFT, RIGHT) or the pad's.</summary>
    public static string Pad(string arrow) => "maze_pad/arrow_" + arrow.ToLowerInvariant();

    public static Vector2 Step(string arrow) => arrow.ToLowerInvariant() switch
    {
        "up" => Vector2.UnitY,
        "down" => -Vector2.UnitY,
        "left" => -Vector2.UnitX,
        "right" => Vector2.UnitX,
        _ => throw new ArgumentException(arrow),
    };

    /// <summary>From the study wall, a tap on the chest's front (below the lid), as a player opens the maze.</summary>
    public static void EnterThroughTheChest(this RealGame game)
    {
        game.Enter(Wall);
        game.TapChest();
        game.Settle();
    }

    public static void TapChest(this RealGame game) => game.TapSprite("chest", 0.5f, 0.3f);

    public static SceneObject Avatar(this RealGame game) => game.Host.Find("avatar");

    public static PlayerMoveController Mover(this RealGame game) => game.Host.Get<PlayerMoveController>("avatar");

    /// <summary>The marker the avatar walks to; it leaves the avatar at the start.</summary>
    public static SceneObject Marker(this RealGame game) => game.Mover().movePoint!;

    /// <summary>The cell the avatar stands on (or is walking out of).</summary>
    public static Cell CellOfAvatar(this RealGame game) => MazeLightMap.CellOf(Flat(game.Avatar().Position));

    public static Cell MarkerCell(this RealGame game) => MazeLightMap.CellOf(Flat(game.Marker().Position));

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public static Vector3 Centre(int x, int y) => new(x + 0.5f, y + 0.5f, 0);

    public static Camera Camera(this RealGame game) => game.Host.Get<Camera>("maze_camera");

    public static IEnumerable<SceneObject> Potions(this RealGame game) =>
        game.Runtime.SceneRoots.Where(o => !o.IsDestroyPending && o.Tag.EndsWith("Potion", StringComparison.Ordinal));

    /// <summary>Takes this visit's random potions away, for a test that times the walk.</summary>
    public static void ClearPotions(this RealGame game)
    {
        foreach (var potion in game.Potions().ToList()) game.Runtime.Destroy(potion);
        game.Host.Step();
    }

    /// <summary>Lays a potion of a template on a cell, as the generator would.</summary>
    public static SceneObject LayPotion(this RealGame game, string template, int x, int y) =>
        game.Runtime.Instantiate(game.Runtime.Templates.Get(template), Centre(x, y), Quaternion.Identity);

    /// <summary>Puts the avatar (and its marker) on a cell at rest, to start a test next to what it is about.</summary>
    public static void PutAvatarOn(this RealGame game, int x, int y)
    {
        game.Avatar().Position = Centre(x, y);
        game.Marker().Position = Centre(x, y);
        game.Host.Step(2);
    }

    public static void PressArrow(this RealGame game, string arrow) => game.Host.PressUi(Pad(arrow));

    public static void ReleaseArrow(this RealGame game) => game.Host.Release();

    /// <summary>
    /// Holds an arrow on the pad until the avatar has set off for the cell <paramref name="cells"/>
    /// away, lets go, and waits until it stands there. Stops early when a wall holds it or the
    /// maze is left (the key). Returns the frames the walk took.
    /// </summary>
    public static int Walk(this RealGame game, string arrow, int cells) =>
        game.WalkWith(() => game.PressArrow(arrow), game.ReleaseArrow, arrow, cells);

    /// <summary>As <see cref="Walk"/>, with a key held instead of the pad.</summary>
    public static int WalkByKey(this RealGame game, Key key, string arrow, int cells) =>
        game.WalkWith(() => { game.Host.Input.HoldKey(key); game.Host.Step(); }, () => { game.Host.Input.ReleaseKey(key); game.Host.Step(); }, arrow, cells);

    private static int WalkWith(this RealGame game, Action press, Action release, string arrow, int cells)
    {
        var start = game.MarkerCell();
        var step = Step(arrow);
        var goal = new Cell(start.X + (int)step.X * cells, start.Y + (int)step.Y * cells);
        var frames = 0;
        press();
        frames++;
        var still = 0;
        var last = game.MarkerCell();
        while (game.Showing == Scene && game.MarkerCell() != goal && still < 120)
        {
            game.Host.Step();
            frames++;
            if (game.Showing != Scene) break;
            var now = game.MarkerCell();
            still = now == last ? still + 1 : 0;
            last = now;
        }
        release();
        frames++;
        while (game.Showing == Scene && Vector3.Distance(game.Avatar().Position, game.Marker().Position) > 0.05f && frames < 10_000)
        {
            game.Host.Step();
            frames++;
        }
        if (game.Showing == Scene) game.Host.Step();
        return frames;
    }
}
