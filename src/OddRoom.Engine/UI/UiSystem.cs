using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.UI;

/// <summary>
/// The user interface's module: the enabled canvases, the mapping between screen pixels and
/// canvas units (1080 units tall), pointer routing at the start of each frame (hover, down, drag,
/// up, click on release over the pressed control) and the per-frame layout and draw list.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<(UiGraphic Graphic, Rect Rect)> _targets = new();
    private Vector2 _lastPointer;
    private SceneObject? _hover;
    private SceneObject? _pressed;
    private SceneObject? _upReceiver;
    private SceneObject? _clickReceiver;
    private SceneObject? _dragReceiver;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.FrameStarted += RoutePointer;
    }

    /// <summary>Screen pixels per canvas unit: the screen's height over 1080.</summary>
    public float CanvasScale => _runtime.Screen.Height / (float)Screen.ReferenceHeight;

    /// <summary>
    /// The canvas in its units: 1080 tall, as wide as the screen's aspect makes it; exactly 1920
    /// when the screen is 16:9 give or take the rounding of a letterboxed window.
    /// </summary>
    public Vector2 CanvasSize
    {
        get
        {
            var width = _runtime.Screen.Width / CanvasScale;
            return new Vector2(MathF.Abs(width - Screen.ReferenceWidth) < 4f ? Screen.ReferenceWidth : width, Screen.ReferenceHeight);
        }
    }

    /// <summary>The object whose graphic the pointer was over at the start of this frame.</summary>
    public SceneObject? PointerOver { get; private set; }

    /// <summary>True when the pointer is over a user-interface graphic that takes the pointer.</summary>
    public bool IsPointerOverUi => PointerOver is not null;

    /// <summary>The object the held pointer went down on, until it is released.</summary>
    public SceneObject? Pressed => _pressed;

    /// <summary>True when the pointer is over something of the interface that reacts to it (a button, a slider, a list).</summary>
    public bool IsPointerOverControl =>
        FindReceiver<IUiClickReceiver>(PointerOver) is not null
        || FindReceiver<IUiPointerDownReceiver>(PointerOver) is not null;

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var sx = _runtime.Screen.Width / CanvasSize.X;
        var sy = CanvasScale;
        return new Vector2(screen.X / sx, Screen.ReferenceHeight - screen.Y / sy);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var sx = _runtime.Screen.Width / CanvasSize.X;
        var sy = CanvasScale;
        return new Vector2(canvas.X * sx, (Screen.ReferenceHeight - canvas.Y) * sy);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The topmost graphic under a screen point that takes the pointer, or null.</summary>
    public UiGraphic? HitTest(Vector2 screenPoint)
    {
        var p = ScreenToCanvas(screenPoint);
        CollectTargets();
        for (var i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].Rect.Contains(p)) return _targets[i].Graphic;
        return null;
    }

    /// <summary>Lays out every canvas now (also done before each frame is drawn).</summary>
    public void RebuildLayout()
    {
        foreach (var canvas in SortedCanvases())
        {
            var children = canvas.Object.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].GetComponent<RectTransform>() is { } rt) UiLayout.RebuildNow(rt);
        }
    }

    /// <summary>The frame's user-interface draws: canvases in sorting order, each in hierarchy order.</summary>
    internal void CollectDraws(List<UiDraw> draws)
    {
        RebuildLayout();
        foreach (var canvas in SortedCanvases()) Walk(canvas.Object, 1f, true, draws);
    }

    private List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled) _sorted.Add(c);
        // Few canvases: an insertion sort keeps equal orders in registration order.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].SortingOrder > c.SortingOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
        return _sorted;
    }

    // Depth first in hierarchy order: parents draw under their children.
    private void Walk(SceneObject obj, float alpha, bool raycasts, List<UiDraw>? draws)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup { Enabled: true } group) continue;
            alpha *= group.Alpha;
            raycasts &= group.BlocksRaycasts;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic { Enabled: true } graphic || !graphic.IsActiveAndEnabled) continue;
            if (draws is not null) graphic.AddDraws(draws, alpha);
            else if (raycasts && graphic.RaycastTarget) _targets.Add((graphic, graphic.RectTransform.CanvasRect));
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], alpha, raycasts, draws);
    }

    private void CollectTargets()
    {
        _targets.Clear();
        foreach (var canvas in SortedCanvases()) Walk(canvas.Object, 1f, true, null);
    }

    // Phase 1 of the frame, after the devices were polled.
    private void RoutePointer()
    {
        var input = _runtime.Input;
        var screen = input.PointerPosition;
        var canvasPoint = ScreenToCanvas(screen);
        PointerOver = HitTest(screen)?.Object;

        var hover = FindReceiver<IUiHoverReceiver>(PointerOver);
        if (hover != _hover)
        {
            var left = _hover;
            _hover = hover;
            var e = new UiPointerEvent(screen, canvasPoint, PointerOver);
            Send<IUiHoverReceiver>(left, r => r.OnUiPointerExit(e));
            Send<IUiHoverReceiver>(hover, r => r.OnUiPointerEnter(e));
        }

        if (input.IsPrimaryDown)
        {
            _pressed = PointerOver;
            var e = new UiPointerEvent(screen, canvasPoint, _pressed);
            Send<IUiPointerDownReceiver>(FindReceiver<IUiPointerDownReceiver>(_pressed), r => r.OnUiPointerDown(e));
            _upReceiver = FindReceiver<IUiPointerUpReceiver>(_pressed);
            _clickReceiver = FindReceiver<IUiClickReceiver>(_pressed);
            _dragReceiver = FindReceiver<IUiDragReceiver>(_pressed);
        }
        else if (input.IsPrimaryHeld && _dragReceiver is not null && screen != _lastPointer)
        {
            var e = new UiPointerEvent(screen, canvasPoint, _pressed);
            Send<IUiDragReceiver>(_dragReceiver, r => r.OnUiDrag(e));
        }

        if (input.IsPrimaryUp)
        {
            var e = new UiPointerEvent(screen, canvasPoint, _pressed);
            Send<IUiPointerUpReceiver>(_upReceiver, r => r.OnUiPointerUp(e));
            if (_clickReceiver is not null && FindReceiver<IUiClickReceiver>(PointerOver) == _clickReceiver)
                Send<IUiClickReceiver>(_clickReceiver, r => r.OnUiClick(e));
            _pressed = null;
            _upReceiver = _clickReceiver = _dragReceiver = null;
        }
        _lastPointer = screen;
    }

    /// <summary>The object itself or its nearest parent with an active component implementing <typeparamref name="T"/>.</summary>
    private static SceneObject? FindReceiver<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Every active receiver of the kind on the object gets the event, in component order.</summary>
    private void Send<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target is null || target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
            if (c is T receiver && c.IsActiveAndEnabled) _runtime.Lifecycle.Call(c, _ => call(receiver), "user-interface event");
    }
}
