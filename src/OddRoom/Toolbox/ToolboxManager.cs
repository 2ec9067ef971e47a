using ObservableUtils;
using OddRoom.Engine.Core;
using OddRoom.State;

namespace OddRoom.Toolbox;

/// <summary>
/// The toolbox: the items picked up and not yet spent, always derived from the game items'
/// flags, and the one item selected for use. Nothing of it is saved; the selection is lost at exit.
/// </summary>
public sealed class ToolboxManager : KeptManager<ToolboxManager>, DataReceiver<List<GameItem>>
{
    public List<GameItem>? toolboxGameItems;
    public GameItem? selectedGameItem;
    private Disposable<List<GameItem>>? disposable;

    protected override void OnManagerCreate()
    {
        GameManager.instance?.RegisterReceiver(this);
        toolboxGameItems ??= new List<GameItem>();
        if (GameManager.instance is { } gm) LoadToolboxList(gm.GetGameItems());
    }

    public List<GameItem> GetToolboxItems() => toolboxGameItems ??= new List<GameItem>();

    public GameItem? GetSelectedGameItem() => selectedGameItem;

    public void SetSelectedGameItem(GameItem? item) => selectedGameItem = item;

    /// <summary>Marks the selected item used (saved, dropped from the toolbox) and clears the selection.</summary>
    public void SetSelectedGameItemUsed()
    {
        if (selectedGameItem is null) return;
        selectedGameItem.hasBeenUsed = true;
        selectedGameItem.Update();
        selectedGameItem = null;
    }

    public void Subscribe(DataProvider<List<GameItem>> provider) => disposable = provider.Subscribe(this);

    public void Unsubscribe() => disposable?.Dispose();

    public void OnNext(List<GameItem> value)
    {
        GetToolboxItems().Clear();
        LoadToolboxList(value);
    }

    public void OnCompleted() { }

    public void OnError(Exception error) { }

    /// <summary>Appends the items that are collectable, collected and unused, rebinding the selection to the listed object.</summary>
    public void LoadToolboxList(List<GameItem> items)
    {
        var list = GetToolboxItems();
        foreach (var item in items)
        {
            if (!item.isCollectable || !item.hasBeenCollected || item.hasBeenUsed) continue;
            list.Add(item);
            if (selectedGameItem is not null && selectedGameItem.id == item.id) selectedGameItem = item;
        }
    }
}
