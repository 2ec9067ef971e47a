using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.UI;

/// <summary>How a control shows that it is hovered, pressed or disabled.</summary>
public enum ControlTransition
{
    None,

    /// <summary>The target graphic is tinted with the state's colour.</summary>
    ColorTint,

    /// <summary>The target image shows the state's sprite (its own sprite when that is not set).</summary>
    SpriteSwap,
}

/// <summary>
/// A control that runs <see cref="onClick"/> when the pointer goes down and up on it. Its looks
/// follow its state (normal, hovered, pressed, disabled) on a target graphic, the graphic of its
/// own object unless another is named.
/// </summary>
public sealed class Button : Component, IUiPointerDownReceiver, IUiPointerUpReceiver, IUiClickReceiver, IUiHoverReceiver
{
    /// <summary>Calls made on a click, bound in data files as event calls.</summary>
    public EventList onClick = new();

    public bool Interactable { get; set; } = true;

    public UiGraphic? TargetGraphic { get; set; }

    public ControlTransition Transition { get; set; } = ControlTransition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);

    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);

    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    public Sprite? HighlightedSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Interactable, and no enclosing group forbids it.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(Object);

    public void OnUiPointerDown(UiPointerEvent e)
    {
        IsPressed = true;
        ApplyLook();
    }

    public void OnUiPointerUp(UiPointerEvent e)
    {
        IsPressed = false;
        ApplyLook();
    }

    public void OnUiClick(UiPointerEvent e)
    {
        if (IsInteractable) onClick.Invoke();
    }

    public void OnUiPointerEnter(UiPointerEvent e)
    {
        IsHovered = true;
        ApplyLook();
    }

    public void OnUiPointerExit(UiPointerEvent e)
    {
        IsHovered = false;
        ApplyLook();
    }

    protected override void OnCreate() => RectTransform.Ensure(Object);

    protected override void OnEnable() => ApplyLook();

    protected override void OnDisable()
    {
        IsHovered = IsPressed = false;
        ApplyLook();
    }

    // Interactable may change from code or a group at any time.
    protected override void OnLateFrame() => ApplyLook();

    private void ApplyLook()
    {
        var target = TargetGraphic ?? Object.GetComponent<UiGraphic>();
        if (target is null) return;
        var state = !IsInteractable ? 3 : IsPressed && IsHovered ? 2 : IsHovered || IsPressed ? 1 : 0;
        if (Transition == ControlTransition.ColorTint)
            target.StateTint = state switch { 1 => HighlightedColor, 2 => PressedColor, 3 => DisabledColor, _ => NormalColor };
        else
            target.StateTint = Color.White;
        if (target is Image image)
            image.OverrideSprite = Transition != ControlTransition.SpriteSwap ? null : state switch
            {
                1 => HighlightedSprite,
                2 => PressedSprite,
                3 => DisabledSprite,
                _ => null,
            };
    }
}
