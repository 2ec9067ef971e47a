using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;

namespace OddRoom.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider. The
/// fill rectangle stretches from the left to the value and the handle sits at the value; the
/// handle's parent (else the fill's parent, else the slider) is the area the pointer maps onto.
/// Changes by the pointer or by <see cref="Value"/> fire <see cref="ValueChanged"/> and
/// <see cref="onValueChanged"/>; <see cref="SetValueWithoutNotify"/> fires nothing.
/// </summary>
public sealed class Slider : Component, IUiPointerDownReceiver, IUiDragReceiver
{
    [SceneField]
    private float value;

    /// <summary>Calls made when the value changes, bound in data files.</summary>
    public EventList onValueChanged = new();

    /// <summary>The new value, after each change.</summary>
    public event Action<float>? ValueChanged;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public float Value
    {
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (Value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(Object);

    /// <summary>Sets the value without running the change handlers (to show a stored setting).</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public void OnUiPointerDown(UiPointerEvent e) => SetFromPointer(e.CanvasPosition);

    public void OnUiDrag(UiPointerEvent e) => SetFromPointer(e.CanvasPosition);

    protected override void OnCreate()
    {
        RectTransform.Ensure(Object);
        value = Clamp(value);
        UpdateVisuals();
    }

    private void Set(float newValue, bool notify)
    {
        newValue = Clamp(newValue);
        if (newValue == Clamp(value))
        {
            value = newValue;
            return;
        }
        value = newValue;
        UpdateVisuals();
        if (!notify) return;
        ValueChanged?.Invoke(newValue);
        onValueChanged.Invoke();
    }

    private float Clamp(float v)
    {
        var lo = Math.Min(MinValue, MaxValue);
        var hi = Math.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        if (!IsInteractable) return;
        var area = (HandleRect?.Object.Parent ?? FillRect?.Object.Parent)?.GetComponent<RectTransform>() ?? Object.GetComponent<RectTransform>();
        if (area is null) return;
        var r = area.CanvasRect;
        if (r.Width <= 0) return;
        NormalizedValue = (canvasPoint.X - r.X) / r.Width;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = fill.AnchorMin with { X = 0 };
            fill.AnchorMax = fill.AnchorMax with { X = t };
        }
        if (HandleRect is { } handle)
        {
            handle.AnchorMin = handle.AnchorMin with { X = t };
            handle.AnchorMax = handle.AnchorMax with { X = t };
        }
    }
}
