using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;

namespace OddRoom.Puzzles;

/// <summary>
/// One colour blob on the palette: an empty ring until its colour is available, then the paint,
/// which a tap puts on the brush; the blob on the brush glows. Its circle takes taps only while
/// the colour is there, so the board beneath gets them before.
/// </summary>
public sealed class PaletteColorController : BaseController
{
    public Color color;
    public Sprite? colorSprite;
    public Sprite? emptySprite;
    private PaletteController? paletteController;
    private OutlineController? outlineController;
    private SpriteRenderer? rndr;
    private CircleCollider2D? circleCollider;
    private AlienPuzzleManager? manager;

    protected override void OnCreate()
    {
        base.OnCreate();
        outlineController = GetComponent<OutlineController>();
        outlineController?.Disable();
        paletteController = GetComponentInParent<PaletteController>();
        rndr = GetComponent<SpriteRenderer>();
        circleCollider = GetComponent<CircleCollider2D>();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        manager = AlienPuzzleManager.instance;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    public override void OnItemClick()
    {
        if (manager is null || !manager.IsColorAvailable(color)) return;
        paletteController?.SelectColor(this, color);
        // Each switch-on starts one more pulse that never ends: only when it is off.
        if (outlineController is { isOutlineActive: false }) outlineController.Enable();
    }

    /// <summary>Switches the glow off.</summary>
    public void DissableColor() => outlineController?.Disable();

    /// <summary>Keeps the look in line with the model; changes only what differs, so a blob at rest costs nothing.</summary>
    private void Refresh()
    {
        var available = manager is not null && manager.IsColorAvailable(color);
        var sprite = available ? colorSprite : emptySprite;
        if (rndr is not null && !ReferenceEquals(rndr.Sprite, sprite)) rndr.Sprite = sprite;
        // Switched on only on a change: every switch-on starts another pulse.
        var glows = available && manager!.IsColorActive(color);
        if (outlineController is not null && outlineController.isOutlineActive != glows)
        {
            if (glows) outlineController.Enable();
            else outlineController.Disable();
        }
        if (circleCollider is not null && circleCollider.Enabled != available) circleCollider.Enabled = available;
    }
}
