/*
 * Exercises the toolbox manager's item list and selection against a five-row item table in a
 * headless world. The constructor writes the table before starting the managers, because no test
 * loads it before first looking up an item. Tests change items through the game manager, then read
 * the outcome back from the toolbox manager, so both must be running.
 */
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Toolbox;

public sealed class ToolboxManagerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public ToolboxManagerTests()
    {
        // Items 1 to 3 start uncollected, so the toolbox begins empty. Door can never qualify
        // because it is not collectable, and Spent fails only because it is already used.
        _world.Items(
            GameWorld.Item(1, "A", collectable: true),
            GameWorld.Item(2, "B", collectable: true),
            GameWorld.Item(3, "C", collectable: true),
            GameWorld.Item(4, "Door", collectable: false),
            GameWorld.Item(5, "Spent", collectable: true, collected: true, used: true));
        _world.StartItemManagers();
    }

    public void Dispose() => _world.Dispose();

    private static GameManager Gm => GameManager.instance!;

    private static ToolboxManager Tb => ToolboxManager.instance!;

    /// <summary>
    /// Setting the flag alone changes just the object; Update writes it back so that the toolbox
    /// list follows. The id must be in the table, or the lookup's null is dereferenced.
    /// </summary>
    private static void Collect(int id)
    {
        var item = Gm.FindGameItemById(id)!;
        item.hasBeenCollected = true;
        item.Update();
    }

    [Fact]
    public void The_toolbox_follows_the_item_table_order_not_the_pick_up_order()
    {
        // Order 3, 1, 2 tells the rules apart: appending would list C, A, B and prepending B, A,
        // C.
        Collect(3);
        Collect(1);
        Collect(2);
        Assert.Equal(["A", "B", "C"], Tb.GetToolboxItems().Select(i => i.name));
    }

    [Fact]
    public void Collected_things_that_cannot_be_carried_and_spent_items_are_never_listed()
    {
        Collect(4);
        Collect(2);
        Assert.Equal(["B"], Tb.GetToolboxItems().Select(i => i.name));
    }

    [Fact]
    public void Spending_marks_the_item_used_in_the_file_drops_it_and_clears_the_selection()
    {
        Collect(1);
        Collect(2);
        Tb.SetSelectedGameItem(Gm.FindGameItemById(1));
        Tb.SetSelectedGameItemUsed();
        Assert.Null(Tb.GetSelectedGameItem());
        Assert.Equal(["B"], Tb.GetToolboxItems().Select(i => i.name));
        // Reads the stored table afresh, so the check does not rest on the object in memory.
        var saved = DataUtils.LoadDataJson<List<GameItem>>(Constants.GAME_ITEMS_DATA_PREFS, Constants.GAME_ITEMS_INIT_PREFS_KEY)!;
        Assert.True(saved.Single(i => i.id == 1).hasBeenUsed);

        // A second spend with nothing selected does nothing.
        Tb.SetSelectedGameItemUsed();
        Assert.False(Gm.FindGameItemById(2)!.hasBeenUsed);
    }

    [Fact]
    public void After_a_reload_the_selection_is_rebound_to_the_new_object_with_its_id()
    {
        Collect(2);
        var old = Gm.FindGameItemById(2)!;
        Tb.SetSelectedGameItem(old);
        // Loading builds new item objects, and the Notify hands the new list to the subscribers.
        // The old reference would otherwise be a stale copy with the same id.
        Gm.LoadGameItems();
        Gm.gameItemsProvider.Notify(Gm.gameItems);
        Assert.NotSame(old, Tb.GetSelectedGameItem());
        Assert.Same(Gm.FindGameItemById(2), Tb.GetSelectedGameItem());
        Assert.Same(Gm.FindGameItemById(2), Tb.GetToolboxItems().Single());
    }

    [Fact]
    public void A_rebuild_never_clears_a_selection_that_no_longer_qualifies()
    {
        Collect(2);
        var item = Gm.FindGameItemById(2)!;
        Tb.SetSelectedGameItem(item);
        // Marks the item used directly instead of through SetSelectedGameItemUsed, which would
        // clear the selection as well.
        item.hasBeenUsed = true;
        item.Update();
        Assert.Empty(Tb.GetToolboxItems());
        Assert.Same(item, Tb.GetSelectedGameItem());
    }
}
