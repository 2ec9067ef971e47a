using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.UI;

/// <summary>
/// A drop-down list: shows the selected option's label in its caption text; a click opens the
/// list of options below it (above when there is no room), a click on an option selects it and
/// closes the list, a click anywhere else closes it. Selecting fires <see cref="ValueChanged"/>
/// and <see cref="onValueChanged"/>; <see cref="SetValueWithoutNotify"/> fires nothing.
/// </summary>
public sealed class Dropdown : Component, IUiClickReceiver
{
    [SceneField]
    private int value;

    private SceneObject? _blocker;
    private SceneObject? _list;

    /// <summary>The labels of the options, in order.</summary>
    public List<string> Options { get; set; } = new();

    /// <summary>Calls made when the selection changes, bound in data files.</summary>
    public EventList onValueChanged = new();

    /// <summary>The new index, after each change.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>Shows the selected option's label.</summary>
    public TextField? CaptionText { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Height of one option in the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 56f;

    public Color ListColor { get; set; } = new(0.12f, 0.12f, 0.15f, 1f);

    /// <summary>The open list's plate, tinted by <see cref="ListColor"/>; a plain rectangle when not set.</summary>
    public Sprite? ListSprite { get; set; }

    /// <summary>Nine-slice border of <see cref="ListSprite"/> in sprite pixels.</summary>
    public float ListSliceBorder { get; set; }

    /// <summary>Space between the list's edge and its options, in canvas units.</summary>
    public float ListPadding { get; set; } = 4f;

    /// <summary>Space between an option's edges and its label, in canvas units.</summary>
    public float ItemTextInset { get; set; } = 16f;

    /// <summary>Drawn under each option, tinted by the item colours (so a clear item colour hides it until pointed at).</summary>
    public Sprite? ItemSprite { get; set; }

    public Color ItemColor { get; set; } = new(1f, 1f, 1f, 0f);

    public Color ItemHighlightColor { get; set; } = new(1f, 1f, 1f, 0.18f);

    public Color SelectedItemColor { get; set; } = new(1f, 1f, 1f, 0.1f);

    /// <summary>Text colour of the options; the caption's when not set.</summary>
    public Color? ItemTextColor { get; set; }

    /// <summary>The selected index; -1 with no options.</summary>
    public int Value
    {
        get => Options.Count == 0 ? -1 : Math.Clamp(value, 0, Options.Count - 1);
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list is { IsDestroyPending: false, IsDestroyed: false };

    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(Object);

    /// <summary>Selects without running the change handlers (to show a stored setting).</summary>
    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Puts the selected option's label into the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is not null) CaptionText.Text = Value >= 0 ? Options[Value] : "";
    }

    public void OnUiClick(UiPointerEvent e)
    {
        if (!IsInteractable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var canvas = Object.GetComponentInParent<Canvas>();
        var self = Object.GetComponent<RectTransform>();
        if (canvas is null || self is null) return;
        var root = canvas.Object;
        var canvasRect = canvas.Rect;
        var at = self.CanvasRect;

        // A clear rectangle over the whole canvas closes the list on a click outside it.
        _blocker = Runtime.CreateObject("Dropdown Blocker", root);
        Stretch(_blocker.AddComponent<RectTransform>(), canvasRect);
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        var pad = ListPadding;
        var height = ItemHeight * Options.Count + 2 * pad;
        var y = at.Y - height;
        if (y < 0 && at.YMax + height <= canvasRect.Height) y = at.YMax;
        _list = Runtime.CreateObject("Dropdown List", root);
        Stretch(_list.AddComponent<RectTransform>(), new Rect(at.X, Math.Max(0, y), at.Width, height));
        var plate = _list.AddComponent<Image>();
        plate.Color = ListColor;
        plate.Sprite = ListSprite;
        plate.SliceBorder = ListSliceBorder;

        var caption = CaptionText;
        for (var i = 0; i < Options.Count; i++)
        {
            var item = Runtime.CreateObject("Item " + i, _list);
            var rt = item.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(-2 * pad, ItemHeight);
            rt.AnchoredPosition = new Vector2(0, -pad - i * ItemHeight);
            var back = item.AddComponent<Image>();
            back.Color = i == Value ? SelectedItemColor : ItemColor;
            back.Sprite = ItemSprite;
            var entry = item.AddComponent<DropdownItem>();
            entry.Owner = this;
            entry.Index = i;
            entry.Highlight = ItemHighlightColor;

            var label = Runtime.CreateObject("Label", item);
            var lrt = label.AddComponent<RectTransform>();
            lrt.AnchorMin = Vector2.Zero;
            lrt.AnchorMax = Vector2.One;
            lrt.SizeDelta = new Vector2(-2 * ItemTextInset, 0);
            var text = label.AddComponent<TextField>();
            text.Text = Options[i];
            text.Font = caption?.Font;
            text.FontSize = caption?.FontSize ?? 32;
            text.Color = ItemTextColor ?? caption?.Color ?? Color.White;
            text.Alignment = Alignment.Left;
            text.Wrap = false;
        }
    }

    /// <summary>Closes the list (at the end of the frame).</summary>
    public void Hide()
    {
        if (_blocker is { IsDestroyPending: false, IsDestroyed: false }) Runtime.Destroy(_blocker);
        if (_list is { IsDestroyPending: false, IsDestroyed: false }) Runtime.Destroy(_list);
        _blocker = _list = null;
    }

    protected override void OnCreate()
    {
        RectTransform.Ensure(Object);
        RefreshShownValue();
    }

    protected override void OnDisable() => Hide();

    internal void Select(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int index, bool notify)
    {
        if (Options.Count == 0) return;
        index = Math.Clamp(index, 0, Options.Count - 1);
        var changed = index != Value;
        value = index;
        RefreshShownValue();
        if (!changed || !notify) return;
        ValueChanged?.Invoke(index);
        onValueChanged.Invoke();
    }

    private static void Stretch(RectTransform rt, Rect rect)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = rect.Size;
        rt.AnchoredPosition = rect.Min;
    }
}

/// <summary>Closes an open drop-down list on a click outside it.</summary>
public sealed class DropdownBlocker : Component, IUiClickReceiver
{
    [NotInScene]
    public Dropdown? Owner { get; set; }

    public void OnUiClick(UiPointerEvent e) => Owner?.Hide();
}

/// <summary>One option of an open drop-down list: lights up under the pointer, selects on a click.</summary>
public sealed class DropdownItem : Component, IUiHoverReceiver, IUiClickReceiver
{
    private Color _normal;

    [NotInScene]
    public Dropdown? Owner { get; set; }

    [NotInScene]
    public int Index { get; set; }

    [NotInScene]
    public Color Highlight { get; set; }

    public void OnUiPointerEnter(UiPointerEvent e)
    {
        if (Object.GetComponent<Image>() is not { } image) return;
        _normal = image.Color;
        image.Color = Highlight;
    }

    public void OnUiPointerExit(UiPointerEvent e)
    {
        if (Object.GetComponent<Image>() is { } image) image.Color = _normal;
    }

    public void OnUiClick(UiPointerEvent e) => Owner?.Select(Index);
}
