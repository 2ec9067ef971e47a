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
    private Component? _hover;
    private SceneObject? _pressed;
    private Component? _upReceiver;
    private Component? _clickReceiver;
    private Component? _dragReceiver;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.FrameStarted += RoutePointer;
    }

    /// <summary>Screen pixels per canvas unit: the screen's height over 1080.</summary>
    public float CanvasScale => _runtime.Screen.Height / (float)Screen.ReferenceHeight;

    /// <summary>The canvas in its units: 1080 tall, as wide as the screen's aspect (1920 at 16:9).</summary>
    public Vector2 CanvasSize => new(_runtime.Screen.Width / CanvasScale, Screen.ReferenceHeight);

    /// <summary>The object whose graphic the pointer was over at the start of this frame.</summary>
    public SceneObject? PointerOver { get; private set; }

    /// <summary>True when the pointer is over a user-interface graphic that takes the pointer.</summary>
    public bool IsPointerOverUi => PointerOver is not null;

    /// <summary>The object the held pointer went down on, until it is released.</summary>
    public SceneObject? Pressed => _pressed;

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = CanvasScale;
        return new Vector2(screen.X / s, Screen.ReferenceHeight - screen.Y / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = CanvasScale;
        return new Vector2(canvas.X * s, (Screen.ReferenceHeight - canvas.Y) * s);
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
            foreach (var child in canvas.Object.Children)
                if (child.GetComponent<RectTransform>() is { } rt) UiLayout.RebuildNow(rt);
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
            if (left is IUiHoverReceiver l && left.IsActiveAndEnabled) Deliver(left, () => l.OnUiPointerExit(new UiPointerEvent(screen, canvasPoint, PointerOver)));
            if (hover is IUiHoverReceiver h) Deliver(hover, () => h.OnUiPointerEnter(new UiPointerEvent(screen, canvasPoint, PointerOver)));
        }

        if (input.IsPrimaryDown)
        {
            _pressed = PointerOver;
            var e = new UiPointerEvent(screen, canvasPoint, _pressed);
            if (FindReceiver<IUiPointerDownReceiver>(_pressed) is { } down) Deliver(down, () => ((IUiPointerDownReceiver)down).OnUiPointerDown(e));
            _upReceiver = FindReceiver<IUiPointerUpReceiver>(_pressed);
            _clickReceiver = FindReceiver<IUiClickReceiver>(_pressed);
            _dragReceiver = FindReceiver<IUiDragReceiver>(_pressed);
        }
        else if (input.IsPrimaryHeld && _dragReceiver is { IsActiveAndEnabled: true } drag && screen != _lastPointer)
        {
            Deliver(drag, () => ((IUiDragReceiver)drag).OnUiDrag(new UiPointerEvent(screen, canvasPoint, _pressed)));
        }

        if (input.IsPrimaryUp)
        {
            var e = new UiPointerEvent(screen, canvasPoint, _pressed);
            if (_upReceiver is { IsActiveAndEnabled: true } up) Deliver(up, () => ((IUiPointerUpReceiver)up).OnUiPointerUp(e));
            if (_clickReceiver is { IsActiveAndEnabled: true } click && FindReceiver<IUiClickReceiver>(PointerOver) == click)
                Deliver(click, () => ((IUiClickReceiver)click).OnUiClick(e));
            _pressed = null;
            _upReceiver = _clickReceiver = _dragReceiver = null;
        }
        _lastPointer = screen;
    }

    /// <summary>The first active component implementing <typeparamref name="T"/> on the object or its nearest parent having one.</summary>
    private static Component? FindReceiver<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return components[i];
        }
        return null;
    }

    private void Deliver(Component receiver, Action call) =>
        _runtime.Lifecycle.Call(receiver, _ => call(), "user-interface event");
}
