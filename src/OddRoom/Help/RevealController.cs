using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.Toolbox;

namespace OddRoom.Help;

/// <summary>
/// The hotspot reveal of the room controls: while Space or the eye is held, every thing that a
/// tap can reach glows with the game's outline, fading in and out; with an item in hand, only
/// where that item would be put to use. A thing with a picture glows along its picture (a copy
/// drawn just behind it with the outline material); a bare tap area (a wall's hotspot, an unlit
/// burner) glows along its collider's shape. The outlines are children of what they outline, so
/// they move, shrink and go with it. Walls and close-ups only: the maze switches it off.
/// </summary>
public sealed class RevealController : Component
{
    public bool revealEnabled = true;
    public SceneObject? eyeButton;

    /// <summary>Frames for bare tap areas: about square, twice as wide, twice as tall, and round.</summary>
    public Sprite? boxFrame;
    public Sprite? wideFrame;
    public Sprite? tallFrame;
    public Sprite? ringFrame;

    public Color glowColor = new(0.722f, 0.949f, 0.788f, 1f);
    public float fadeSeconds = 0.2f;

    /// <summary>How long the reveal stays after the eye is let go, so a quick tap on it shows something.</summary>
    public float lingerSeconds = 1.2f;

    /// <summary>The glow's width in world units, the same on big and small things: around a frame's band, and around a picture (which has no band of its own, so it glows wider).</summary>
    public float glowWidth = 0.1f;
    public float pictureGlowWidth = 0.2f;

    /// <summary>How often the outlines are brought up to date while the reveal is held.</summary>
    public float refreshSeconds = 0.25f;

    private const string OutlineName = "reveal_outline";
    private const int FrameSortingOrder = 95;

    private readonly List<Outline> outlines = [];
    private bool eyeHeld;
    private float lingerUntil = float.NegativeInfinity;
    private float nextRefresh;
    private float alpha;
    private bool isShowing;

    private sealed class Outline(SceneObject target, Collider? collider, SceneObject glow, SpriteRenderer renderer, SpriteRenderer? source)
    {
        public SceneObject Target { get; } = target;
        public Collider? Collider { get; } = collider;
        public SceneObject Glow { get; } = glow;
        public SpriteRenderer Renderer { get; } = renderer;
        public SpriteRenderer? Source { get; } = source;
        public bool Keep { get; set; } = true;
    }

    /// <summary>True from the first frame the reveal is wanted until its fade-out has ended.</summary>
    public bool IsShowing => isShowing;

    /// <summary>The outlines' opacity now, 0 to 1.</summary>
    public float Alpha => alpha;

    /// <summary>The things outlined now, each once.</summary>
    public IReadOnlyList<SceneObject> Outlined => outlines.Where(o => o.Glow is { IsDestroyed: false, IsDestroyPending: false }).Select(o => o.Target).Distinct().ToList();

    /// <summary>The glowing objects drawn now (for a look at their pictures and materials).</summary>
    public IEnumerable<SpriteRenderer> Glows => outlines.Where(o => !o.Glow.IsDestroyed).Select(o => o.Renderer);

    protected override void OnCreate()
    {
        if (!revealEnabled) eyeButton?.SetActive(false);
    }

    /// <summary>The eye held down or let go; after letting go the reveal stays a moment.</summary>
    public void HoldFromEye(bool held)
    {
        eyeHeld = held && revealEnabled;
        if (!held) lingerUntil = Time.Time + lingerSeconds;
    }

    protected override void OnFrame()
    {
        if (!revealEnabled) return;
        var wanted = Runtime.Input.IsKeyHeld(Key.Space) || eyeHeld || Time.Time < lingerUntil;
        if (wanted)
        {
            if (!isShowing || Time.Time >= nextRefresh) Refresh();
            isShowing = true;
            alpha = Math.Min(1f, alpha + Step());
        }
        else if (isShowing)
        {
            alpha = Math.Max(0f, alpha - Step());
            if (alpha <= 0f) Clear();
        }
    }

    // After the animations of the frame, so the glows show the pictures as drawn.
    protected override void OnLateFrame()
    {
        if (!isShowing) return;
        foreach (var o in outlines)
        {
            if (o.Glow.IsDestroyed) continue;
            if (o.Source is { } source)
            {
                o.Renderer.Sprite = source.Sprite;
                o.Renderer.FlipX = source.FlipX;
                o.Renderer.FlipY = source.FlipY;
                o.Renderer.SortingOrder = source.SortingOrder;
                o.Renderer.Enabled = source.Enabled && source.Sprite is not null;
                o.Renderer.Color = new Color(1, 1, 1, alpha * source.Color.a);
            }
            else
            {
                o.Renderer.Color = new Color(1, 1, 1, alpha);
            }
        }
    }

    protected override void OnDisable() => Clear();

    private float Step() => fadeSeconds <= 0 ? 1f : Time.DeltaTime / fadeSeconds;

    private void Refresh()
    {
        nextRefresh = Time.Time + refreshSeconds;
        var item = ToolboxManager.instance?.GetSelectedGameItem();
        foreach (var o in outlines) o.Keep = false;
        foreach (var (target, colliders) in RevealTargets.Collect(Runtime, Object, item))
        {
            var picture = target.GetComponent<SpriteRenderer>() is { Enabled: true, Sprite: not null } r ? r : null;
            if (picture is not null)
            {
                if (Find(target, null) is { } kept) kept.Keep = true;
                else outlines.Add(MakePictureGlow(target, picture));
                continue;
            }
            foreach (var collider in colliders)
            {
                if (Find(target, collider) is { } kept) kept.Keep = true;
                else if (MakeShapeGlow(target, collider) is { } made) outlines.Add(made);
            }
        }
        foreach (var o in outlines.Where(o => !o.Keep).ToList())
        {
            if (!o.Glow.IsDestroyed) Runtime.Destroy(o.Glow);
            outlines.Remove(o);
        }
    }

    private Outline? Find(SceneObject target, Collider? collider) =>
        outlines.FirstOrDefault(o => o.Target == target && o.Collider == collider && !o.Glow.IsDestroyed && !o.Glow.IsDestroyPending);

    private void Clear()
    {
        foreach (var o in outlines)
            if (!o.Glow.IsDestroyed) Runtime.Destroy(o.Glow);
        outlines.Clear();
        isShowing = false;
        alpha = 0;
    }

    private Outline MakePictureGlow(SceneObject target, SpriteRenderer picture)
    {
        // Just behind the thing itself: the copy's own picture is hidden under it, its glow is not.
        var glow = NewGlow(target, new Vector3(0, 0, 0.01f), Vector3.One, picture.Sprite!, picture.SortingOrder, pictureGlowWidth);
        var renderer = glow.GetComponent<SpriteRenderer>()!;
        renderer.FlipX = picture.FlipX;
        renderer.FlipY = picture.FlipY;
        return new Outline(target, null, glow, renderer, picture);
    }

    private Outline? MakeShapeGlow(SceneObject target, Collider collider)
    {
        Vector2 centre, size;
        Sprite? frame;
        switch (collider)
        {
            case BoxCollider2D box:
                (centre, size, frame) = (box.Offset, box.Size, null);
                break;
            case BoxCollider box3D:
                (centre, size, frame) = (new Vector2(box3D.Center.X, box3D.Center.Y), new Vector2(box3D.Size.X, box3D.Size.Y), null);
                break;
            case CircleCollider2D circle:
                (centre, size, frame) = (circle.Offset, new Vector2(2 * circle.Radius), ringFrame);
                break;
            default:
                // Any other shape: the box around it, in the object's own space.
                var b = collider.Bounds;
                var lo = target.InverseTransformPoint(b.Min);
                var hi = target.InverseTransformPoint(b.Max);
                (centre, size, frame) = (new Vector2(lo.X + hi.X, lo.Y + hi.Y) * 0.5f, new Vector2(Math.Abs(hi.X - lo.X), Math.Abs(hi.Y - lo.Y)), null);
                break;
        }
        var scale = target.LossyScale;
        frame ??= FrameFor(size.X * Math.Abs(scale.X), size.Y * Math.Abs(scale.Y));
        if (frame is null || frame.Size.X <= 0 || frame.Size.Y <= 0) return null;
        var glow = NewGlow(target, new Vector3(centre, -0.01f), new Vector3(size.X / frame.Size.X, size.Y / frame.Size.Y, 1), frame, FrameSortingOrder, glowWidth);
        return new Outline(target, collider, glow, glow.GetComponent<SpriteRenderer>()!, null);
    }

    // The frame whose proportions are nearest the area's, so its stroke is stretched the least.
    private Sprite? FrameFor(float width, float height)
    {
        var aspect = height <= 0 ? 1 : width / height;
        if (aspect >= 1.5f && wideFrame is not null) return wideFrame;
        if (aspect <= 1 / 1.5f && tallFrame is not null) return tallFrame;
        return boxFrame;
    }

    private SceneObject NewGlow(SceneObject target, Vector3 localPosition, Vector3 localScale, Sprite sprite, int sortingOrder, float width)
    {
        var glow = Runtime.CreateObject(OutlineName, target);
        glow.LocalPosition = localPosition;
        glow.LocalRotation = Quaternion.Identity;
        glow.LocalScale = localScale;
        var renderer = glow.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = sortingOrder;
        renderer.Color = new Color(1, 1, 1, alpha);
        if (Runtime.Materials.Find("Outline") is { } material) renderer.SharedMaterial = material;
        var outline = glow.AddComponent<OutlineController>();
        outline.color = glowColor;
        // The same width of glow on a key and on a cupboard: the outline's thickness is a share of the picture's size.
        var lossy = glow.LossyScale;
        var meanSide = (sprite.Size.X * Math.Abs(lossy.X) + sprite.Size.Y * Math.Abs(lossy.Y)) * 0.5f;
        outline.thickness = meanSide <= 0 ? 0 : Math.Clamp(width / meanSide, 0.01f, 0.6f);
        outline.UpdateOutline(outline.thickness, outline.intensity, false);
        return glow;
    }
}
