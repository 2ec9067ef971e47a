using System.Numerics;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.UI;

/// <summary>The pointer as a user-interface event sees it.</summary>
/// <param name="ScreenPosition">Screen pixels, origin top-left.</param>
/// <param name="CanvasPosition">Canvas units, origin bottom-left.</param>
/// <param name="Target">The object whose graphic was hit (for up and drag: the one pressed).</param>
public readonly record struct UiPointerEvent(Vector2 ScreenPosition, Vector2 CanvasPosition, SceneObject? Target);

// An event goes to the hit object, or to its nearest parent that has a receiver of that kind:
// every active component there implementing the receiver gets it.

/// <summary>The pointer went down on this rectangle.</summary>
public interface IUiPointerDownReceiver
{
    void OnUiPointerDown(UiPointerEvent e);
}

/// <summary>The pointer that went down on this rectangle went up, wherever it is now.</summary>
public interface IUiPointerUpReceiver
{
    void OnUiPointerUp(UiPointerEvent e);
}

/// <summary>The pointer went down and up on this rectangle.</summary>
public interface IUiClickReceiver
{
    void OnUiClick(UiPointerEvent e);
}

/// <summary>The pointer moved while held after going down on this rectangle.</summary>
public interface IUiDragReceiver
{
    void OnUiDrag(UiPointerEvent e);
}

/// <summary>The pointer came over this rectangle or left it.</summary>
public interface IUiHoverReceiver
{
    void OnUiPointerEnter(UiPointerEvent e);

    void OnUiPointerExit(UiPointerEvent e);
}
