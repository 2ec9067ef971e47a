using OddRoom.Engine.Input;
using Raylib_cs;

namespace OddRoom.Engine.Raylib;

/// <summary>The window's keys for each key the game reads; one table for the event queue and for polling.</summary>
internal static class RaylibKeys
{
    private static readonly (Key Key, KeyboardKey[] Codes)[] Table =
    [
        (Key.Space, [KeyboardKey.Space]),
        (Key.Left, [KeyboardKey.Left]),
        (Key.Right, [KeyboardKey.Right]),
        (Key.Up, [KeyboardKey.Up]),
        (Key.Down, [KeyboardKey.Down]),
        (Key.R, [KeyboardKey.R]),
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.F11, [KeyboardKey.F11]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.LeftAlt, [KeyboardKey.LeftAlt]),
        (Key.RightAlt, [KeyboardKey.RightAlt]),
        (Key.W, [KeyboardKey.W]),
        (Key.A, [KeyboardKey.A]),
        (Key.S, [KeyboardKey.S]),
        (Key.D, [KeyboardKey.D]),
        (Key.H, [KeyboardKey.H]),
    ];

    private static readonly Dictionary<int, Key> ByCode = Table
        .SelectMany(row => row.Codes.Select(code => (Code: (int)code, row.Key)))
        .ToDictionary(p => p.Code, p => p.Key);

    private static readonly Dictionary<Key, KeyboardKey[]> ByKey = Table.ToDictionary(row => row.Key, row => row.Codes);

    /// <summary>The game's key for a window-system key code (raylib's key numbers are the same codes), or none.</summary>
    public static Key? GameKey(int code) => ByCode.TryGetValue(code, out var key) ? key : null;

    /// <summary>The window's codes for a game key; empty for a key the window does not give.</summary>
    public static KeyboardKey[] Codes(Key key) => ByKey.TryGetValue(key, out var codes) ? codes : [];
}
