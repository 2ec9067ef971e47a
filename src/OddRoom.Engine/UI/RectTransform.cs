using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.UI;

/// <summary>
/// A user-interface rectangle, placed in its parent's rectangle (the canvas at the root):
/// anchors (fractions of the parent, min and max corner), a pivot (fraction of its own size), the
/// anchored position (the pivot's offset from the anchor point, in canvas units) and the size
/// delta (size minus the anchors' span). Canvas units are the 1920x1080 reference, x right, y up.
/// The anchored position is the object's local position (x, y), so moving the object, or
/// tweening its local position, moves the rectangle; the local scale scales it about its pivot.
/// Rotation is not applied to user interface.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The pivot's offset from the anchor reference point: the object's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Object.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Object.LocalPosition = new Vector3(value.X, value.Y, Object.LocalPosition.Z);
    }

    /// <summary>The rectangle in canvas units, before any scaling: what layout works with.</summary>
    public Rect Rect => ComputeRect(ParentRect());

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>The rectangle as drawn on the canvas: with the local scales of this object and its parents.</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = Rect;
            var (scale, offset) = ToCanvas();
            return Rect.FromMinMax(r.Min * scale + offset, r.Max * scale + offset);
        }
    }

    /// <summary>The nearest enclosing canvas.</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The rectangle of the parent user-interface rectangle (or of the canvas at the root).</summary>
    public Rect ParentRect()
    {
        for (var o = Object.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } canvas) return canvas.Rect;
            if (o.GetComponent<RectTransform>() is { } rt) return rt.Rect;
        }
        // Outside any canvas: the whole reference screen.
        var ui = Runtime.UI;
        return new Rect(0, 0, ui.CanvasSize.X, ui.CanvasSize.Y);
    }

    /// <summary>This rectangle for a given parent rectangle.</summary>
    public Rect ComputeRect(Rect parent)
    {
        var anchorMin = parent.Min + AnchorMin * parent.Size;
        var anchorMax = parent.Min + AnchorMax * parent.Size;
        var size = anchorMax - anchorMin + SizeDelta;
        var reference = anchorMin + (anchorMax - anchorMin) * Pivot;
        var pivotAt = reference + AnchoredPosition;
        var min = pivotAt - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors, keeping the pivot in place.</summary>
    public void SetSize(int axis, float size)
    {
        var parent = ParentRect().Size;
        var span = (AnchorMax - AnchorMin) * parent;
        var d = SizeDelta;
        if (axis == 0) d.X = size - span.X;
        else d.Y = size - span.Y;
        SizeDelta = d;
    }

    /// <summary>
    /// Places the rectangle along one axis at a distance from the parent's left (axis 0) or top
    /// (axis 1) edge with a size, anchoring it to that edge. Layout groups place children this way.
    /// </summary>
    public void SetInsetAndSize(int axis, float inset, float size)
    {
        var min = AnchorMin;
        var max = AnchorMax;
        var delta = SizeDelta;
        var pos = AnchoredPosition;
        if (axis == 0)
        {
            min.X = max.X = 0;
            delta.X = size;
            pos.X = inset + size * Pivot.X;
        }
        else
        {
            min.Y = max.Y = 1;
            delta.Y = size;
            pos.Y = -(inset + size * (1 - Pivot.Y));
        }
        AnchorMin = min;
        AnchorMax = max;
        SizeDelta = delta;
        AnchoredPosition = pos;
    }

    /// <summary>Canvas point = layout point * scale + offset: the local scales from here up to the canvas, each about its pivot.</summary>
    internal (Vector2 Scale, Vector2 Offset) ToCanvas()
    {
        var scale = Vector2.One;
        var offset = Vector2.Zero;
        for (var o = Object; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is not null) break;
            if (o.GetComponent<RectTransform>() is not { } rt) continue;
            var s = new Vector2(o.LocalScale.X, o.LocalScale.Y);
            if (s == Vector2.One) continue;
            var r = rt.Rect;
            var pivot = r.Min + r.Size * rt.Pivot;
            // Apply this level after the inner ones: p -> pivot + (p - pivot) * s.
            offset = pivot + (offset - pivot) * s;
            scale *= s;
        }
        return (scale, offset);
    }

    /// <summary>The object's rectangle, added when it has none (controls and layout need one).</summary>
    internal static RectTransform Ensure(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>True when a canvas point lies inside the drawn rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => CanvasRect.Contains(canvasPoint);
}
