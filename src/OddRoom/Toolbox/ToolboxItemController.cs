/*
 * Draws one slot and passes its taps on. The owner hands in the item and a listener and writes
 * isSelected directly; the background is chosen from that flag again on each frame, so a change
 * needs no call. On a tap the listener decides, and only its true answer flips the flag and plays
 * the sound.
 */
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Toolbox;

/// <summary>One slot of the toolbox screen: its item's picture on a background that shows whether it is selected.</summary>
public sealed class ToolboxItemController : BaseController
{
    /// <summary>Told about taps on a slot; true when the tap selected it.</summary>
    public interface OnItemClickListener
    {
        bool OnItemClick(ToolboxItemController item);
    }

    public bool itemId;
    public bool isSelected;
    public Sprite? selectedBackground;
    public Sprite? defaultBackground;
    public SceneObject? itemObject;

    private OnItemClickListener? listener;
    private SpriteRenderer? rend;
    private GameItem? gameItem;

    public GameItem? GameItem => gameItem;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        rend = GetComponent<SpriteRenderer>();
        ShowBackground();
    }

    protected override void OnFrame() => ShowBackground();

    public void SetGameItem(GameItem item)
    {
        gameItem = item;
        // This call may come before the slot's own first frame, so the renderer is fetched here if
        // it is still missing.
        rend ??= GetComponent<SpriteRenderer>();
        if (itemObject is not null && rend is not null) SetInnerSprite(itemObject, rend, item.GetActualSprite(), 0);
    }

    public void SetListener(OnItemClickListener listener) => this.listener = listener;

    public override void OnItemClick()
    {
        if (listener is null) return;
        if (!listener.OnItemClick(this)) return;
        // The flip selects because ToolboxController refuses the slot that is already selected.
        isSelected = !isSelected;
        (audioManager ?? AudioManager.instance)?.PlaySound(Constants.SOUND_TOOLBOX_ITEM_SELECT);
    }

    private void ShowBackground()
    {
        if (rend is not null) rend.Sprite = isSelected ? selectedBackground : defaultBackground;
    }
}
