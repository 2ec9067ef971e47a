using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using OddRoom.Engine.Input;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// Hears the window's button, key and pointer events one by one, as the window system delivers
/// them, by putting our own callbacks in front of raylib's. raylib only keeps the last state of
/// each button and key per frame, so a press and release that arrive together (a zero-length
/// click, a touchpad tap) would be lost. Each of our callbacks queues the event and then calls
/// raylib's, so raylib's own state stays right.
/// </summary>
internal static unsafe class GlfwEventHook
{
    private const int Release = 0;
    private const int Press = 1;
    private const int LeftButton = 0;

    private static readonly string[] Functions =
    [
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCursorPosCallback",
    ];

    private static InputEventQueue? _queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _nextButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _nextKey;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _nextCursor;

    /// <summary>Puts the callbacks in front of raylib's for the open window; false with the reason when it cannot.</summary>
    public static bool TryInstall(InputEventQueue queue, out string reason)
    {
        if (_queue is not null)
        {
            reason = "the window's events are already heard";
            return false;
        }
        var f = NativeSymbols.TryFind(Functions, out reason);
        if (f is null) return false;

        // raylib's window is the one whose context is current on this (the main) thread.
        var window = ((delegate* unmanaged[Cdecl]<nint>)f["glfwGetCurrentContext"])();
        if (window == 0)
        {
            reason = "there is no current window";
            return false;
        }
        _queue = queue;
        var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)f["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)f["glfwSetKeyCallback"];
        var setCursor = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)f["glfwSetCursorPosCallback"];
        _nextButton = setButton(window, &OnButton);
        _nextKey = setKey(window, &OnKey);
        _nextCursor = setCursor(window, &OnCursor);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (button == LeftButton && action is Press or Release)
                _queue?.Add(action == Press ? InputEvent.Down() : InputEvent.Up());
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
        if (_nextButton != null) _nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        try
        {
            // Repeats are not new presses.
            if (action is Press or Release && GameKey(key) is { } k)
                _queue?.Add(action == Press ? InputEvent.KeyPress(k) : InputEvent.KeyRelease(k));
        }
        catch (Exception)
        {
        }
        if (_nextKey != null) _nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        try
        {
            _queue?.Add(InputEvent.Move(new Vector2((float)x, (float)y)));
        }
        catch (Exception)
        {
        }
        if (_nextCursor != null) _nextCursor(window, x, y);
    }

    /// <summary>The game's key for a window-system key code (raylib's key numbers are the same codes).</summary>
    internal static Key? GameKey(int code) => RaylibKeys.GameKey(code);
}
