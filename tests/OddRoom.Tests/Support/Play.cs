using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Support;

/// <summary>What the scene-object tests do and look at, as a player would: taps on drawn parts, sounds, pictures.</summary>
internal static class Play
{
    /// <summary>A world point on an object's sprite: (0, 0) its bottom-left corner, (1, 1) its top-right, turned and scaled with it.</summary>
    public static Vector3 OnSprite(this RealGame game, string path, float u = 0.5f, float v = 0.5f)
    {
        var obj = game.Host.Find(path);
        var sprite = obj.GetComponent<SpriteRenderer>()!.Sprite!;
        var local = (new Vector2(u, v) - sprite.Pivot) * sprite.Size;
        var world = Vector3.Transform(new Vector3(local, 0), obj.LocalToWorld);
        return world with { Z = 0 };
    }

    public static void TapSprite(this RealGame game, string path, float u = 0.5f, float v = 0.5f) =>
        game.Host.TapAt(game.OnSprite(path, u, v));

    /// <summary>The cursor the player sees one frame after moving the pointer to a world point.</summary>
    public static CursorShape CursorOver(this RealGame game, Vector3 world)
    {
        game.Host.MovePointer(game.Host.ToScreen(world));
        game.Host.Step();
        return game.Runtime.Screen.Cursor;
    }

    public static CursorShape CursorOverSprite(this RealGame game, string path, float u = 0.5f, float v = 0.5f) =>
        game.CursorOver(game.OnSprite(path, u, v));

    /// <summary>True while a sound of the table with that name plays.</summary>
    public static bool IsSounding(this RealGame game, string name) =>
        AudioManager.instance!.sounds.Any(s => s.name == name && s.source!.IsPlaying);

    /// <summary>True while a clip carried by a scene object (played on a voice of its own) plays.</summary>
    public static bool IsClipSounding(this RealGame game, string clip) =>
        AudioManager.instance!.OneShotVoices.Any(v => v.IsPlaying && v.Clip?.Name == clip);

    /// <summary>
    /// Takes an item as a pickup does, then selects it: one that lay behind a door became visible
    /// when the door opened, so it is visible as well as collected.
    /// </summary>
    public static void Carry(this RealGame game, int itemId)
    {
        var item = game.Item(itemId);
        item.isVisible = true;
        item.Update();
        game.Select(itemId);
    }

    public static string? SpriteOf(this RealGame game, string path) => game.Host.Get<SpriteRenderer>(path).Sprite?.Name;

    public static bool Shows(this RealGame game, string path) =>
        game.Runtime.FindByPath(path) is { ActiveInHierarchy: true, IsDestroyPending: false };

    public static string SaveFile(this RealGame game, string name) => File.ReadAllText(Path.Combine(game.Host.DataFolder, name));

    /// <summary>A folder of its own for a test that restarts the game on it.</summary>
    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "oddroom-objects-" + Guid.NewGuid().ToString("N"));

    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
