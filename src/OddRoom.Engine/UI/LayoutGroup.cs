using System.Buffers;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public sealed class UiPadding
{
    public float left;
    public float right;
    public float top;
    public float bottom;
}

/// <summary>
/// Places the active children of its rectangle one after another, top to bottom or left to
/// right, with padding and spacing; it can also size them to what their content wants.
/// Laid out before every frame is drawn, and at once by <see cref="UiLayout.RebuildNow"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    public UiPadding Padding { get; set; } = new();

    /// <summary>Gap between children along the group's direction.</summary>
    public float Spacing { get; set; }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public Alignment ChildAlignment { get; set; } = Alignment.TopLeft;

    /// <summary>Sets the children's widths to their preferred widths (or to the full width, with force-expand).</summary>
    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    /// <summary>Gives the children the whole width: shared out along the direction, the full width across it.</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>The axis children follow each other along: 0 for x, 1 for y.</summary>
    internal abstract int MainAxis { get; }

    protected override void OnCreate() => RectTransform.Ensure(Object);
}

/// <summary>Children from top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override int MainAxis => 1;
}

/// <summary>Children from left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override int MainAxis => 0;
}

/// <summary>How a size fitter sizes its rectangle along one axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,

    /// <summary>Makes the rectangle as big as its content wants: its text, or its layout group's children.</summary>
    PreferredSize,
}

/// <summary>Sizes its own rectangle to its content (a text field, or the children of its layout group).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal FitMode Fit(int axis) => axis == 0 ? HorizontalFit : VerticalFit;

    protected override void OnCreate() => RectTransform.Ensure(Object);
}

/// <summary>Overrides what layout reads from a rectangle: fixed minimum and preferred sizes (negative: not set), or leave it out.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    internal float Min(int axis) => axis == 0 ? MinWidth : MinHeight;

    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    protected override void OnCreate() => RectTransform.Ensure(Object);
}

/// <summary>Lays rectangles out: size fitters and layout groups, widths first, then heights (a text's height depends on its width).</summary>
public static class UiLayout
{
    /// <summary>Lays out the rectangle and everything below it now.</summary>
    public static void RebuildNow(RectTransform root)
    {
        Apply(root, 0);
        Apply(root, 1);
    }

    /// <summary>
    /// From <paramref name="start"/>, finds the nearest rectangle with a layout group or size
    /// fitter (itself or a parent), goes further up while the parent is laid out too, and
    /// rebuilds from there. Nothing happens when no enclosing rectangle is laid out.
    /// </summary>
    public static void RebuildEnclosing(RectTransform start)
    {
        RectTransform? top = null;
        for (var o = start.Object; o is not null; o = o.Parent)
        {
            if (o.GetComponent<RectTransform>() is not { } rt) break;
            if (IsLaidOut(o)) top = rt;
            else if (top is not null) break;
        }
        if (top is not null) RebuildNow(top);
    }

    /// <summary>What the rectangle's content wants along an axis.</summary>
    public static float PreferredSize(RectTransform rt, int axis)
    {
        var o = rt.Object;
        var element = o.GetComponent<LayoutElement>();
        if (element is { Enabled: true } && element.Preferred(axis) >= 0) return element.Preferred(axis);

        float size = 0;
        if (o.GetComponent<LayoutGroup>() is { Enabled: true } group) size = GroupPreferred(group, rt, axis);
        else if (o.GetComponent<UiGraphic>() is { Enabled: true } graphic) size = graphic.PreferredSize(axis);
        if (element is { Enabled: true } && element.Min(axis) >= 0) size = Math.Max(size, element.Min(axis));
        return size;
    }

    private static bool IsLaidOut(SceneObject o) =>
        o.GetComponent<LayoutGroup>() is { Enabled: true } || o.GetComponent<ContentSizeFitter>() is { Enabled: true };

    private static void Apply(RectTransform rt, int axis)
    {
        var o = rt.Object;
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter && fitter.Fit(axis) == FitMode.PreferredSize)
            rt.SetSize(axis, PreferredSize(rt, axis));
        if (o.GetComponent<LayoutGroup>() is { Enabled: true } group) Arrange(group, rt, axis);
        // Indexed: a foreach over the read-only list would allocate an enumerator every frame.
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GetComponent<RectTransform>() is { } c) Apply(c, axis);
    }

    private static bool Controls(LayoutGroup g, int axis) => axis == 0 ? g.ControlChildWidth : g.ControlChildHeight;

    private static bool Expands(LayoutGroup g, int axis) => axis == 0 ? g.ChildForceExpandWidth : g.ChildForceExpandHeight;

    private static float PaddingStart(LayoutGroup g, int axis) => axis == 0 ? g.Padding.left : g.Padding.top;

    private static float PaddingTotal(LayoutGroup g, int axis) => axis == 0 ? g.Padding.left + g.Padding.right : g.Padding.top + g.Padding.bottom;

    private static float Align(LayoutGroup g, int axis) => axis == 0 ? g.ChildAlignment.Horizontal() : g.ChildAlignment.FromTop();

    private static float ChildSize(LayoutGroup g, RectTransform child, int axis) =>
        Controls(g, axis) ? PreferredSize(child, axis) : (axis == 0 ? child.Rect.Width : child.Rect.Height);

    private static float GroupPreferred(LayoutGroup g, RectTransform rt, int axis)
    {
        float total = 0;
        var count = 0;
        var children = rt.Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is not { } child) continue;
            var size = ChildSize(g, child, axis);
            total = axis == g.MainAxis ? total + size : Math.Max(total, size);
            count++;
        }
        if (axis == g.MainAxis && count > 1) total += g.Spacing * (count - 1);
        return total + PaddingTotal(g, axis);
    }

    private static void Arrange(LayoutGroup g, RectTransform rt, int axis)
    {
        var children = rt.Object.Children;
        var rect = rt.Rect;
        var inner = (axis == 0 ? rect.Width : rect.Height) - PaddingTotal(g, axis);
        var start = PaddingStart(g, axis);
        var align = Align(g, axis);
        var controls = Controls(g, axis);
        var expands = Expands(g, axis);

        if (axis != g.MainAxis)
        {
            for (var i = 0; i < children.Count; i++)
            {
                if (LaidOut(children[i]) is not { } child) continue;
                var size = controls && expands ? inner : ChildSize(g, child, axis);
                child.SetInsetAndSize(axis, start + (inner - size) * align, size);
            }
            return;
        }

        // Along the direction: sizes first (pooled, layout runs every frame), then places.
        var sizes = ArrayPool<float>.Shared.Rent(children.Count);
        try
        {
            var count = 0;
            var used = 0f;
            for (var i = 0; i < children.Count; i++)
            {
                if (LaidOut(children[i]) is not { } child) continue;
                sizes[i] = ChildSize(g, child, axis);
                used += sizes[i];
                count++;
            }
            if (count == 0) return;
            used += g.Spacing * (count - 1);
            var extra = inner - used;
            var slotExtra = 0f;
            if (expands && extra > 0)
            {
                // Force-expand shares the free room: controlled children grow, others get wider slots.
                slotExtra = extra / count;
                extra = 0;
            }
            var pos = start + extra * align;
            for (var i = 0; i < children.Count; i++)
            {
                if (LaidOut(children[i]) is not { } child) continue;
                var slot = sizes[i] + slotExtra;
                var size = controls ? slot : sizes[i];
                child.SetInsetAndSize(axis, pos + (slot - size) * align, size);
                pos += slot + g.Spacing;
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(sizes);
        }
    }

    /// <summary>The child's rectangle when layout places it: active, with a rectangle, not left out.</summary>
    private static RectTransform? LaidOut(SceneObject child)
    {
        if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } c) return null;
        return child.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true } ? null : c;
    }
}
