/*
 * Fills the slots once, on the first frame, giving slot i item i of the manager's list, and then
 * answers taps. A tapped slot calls OnItemClick, whose result tells it whether to flip its own
 * isSelected. The selection itself lives in ToolboxManager; selectedItem only remembers which slot
 * shows it.
 */
using OddRoom.Engine.Core;
using OddRoom.Interaction;

namespace OddRoom.Toolbox;

/// <summary>The toolbox screen: fills its slots in toolbox order and selects the item of a tapped slot.</summary>
public sealed class ToolboxController : Component, ToolboxItemController.OnItemClickListener
{
    public SceneObject? toolboxItemName;
    public ToolboxItemController[] toolboxItemControllers = [];

    private ToolboxItemController? selectedItem;

    protected override void OnFirstFrame()
    {
        var manager = ToolboxManager.instance;
        var items = manager?.GetToolboxItems() ?? [];
        for (var i = 0; i < toolboxItemControllers.Length; i++)
        {
            var slot = toolboxItemControllers[i];
            slot.SetListener(this);
            // A slot past the end of the list holds no item, so OnItemClick later refuses its
            // taps.
            if (i >= items.Count) continue;
            slot.SetGameItem(items[i]);
            if (ReferenceEquals(items[i], manager!.GetSelectedGameItem()))
            {
                selectedItem = slot;
                UpdateToolboxItemTitle(slot);
                slot.isSelected = true;
            }
            else
            {
                slot.isSelected = false;
            }
        }
    }

    public bool OnItemClick(ToolboxItemController item)
    {
        if (item == selectedItem || item.GameItem is null) return false;
        // Only the old slot is cleared here: the new one flips its own flag after the true below,
        // so setting it here would turn it off again.
        if (selectedItem is not null) selectedItem.isSelected = false;
        selectedItem = item;
        ToolboxManager.instance?.SetSelectedGameItem(item.GameItem);
        UpdateToolboxItemTitle(item);
        return true;
    }

    /// <summary>Shows the slot item's name in the current language in the title line.</summary>
    public void UpdateToolboxItemTitle(ToolboxItemController selectedItem)
    {
        if (selectedItem?.GameItem is not { } item || toolboxItemName is null) return;
        toolboxItemName.GetComponentInChildren<LocalizedTextController>(includeInactive: true)?.UpdateKey(item.localizationKey);
    }
}
