/*
 * Checks how a GameItem turns sprite names into the sprite shown on a renderer, how its variant
 * selection moves, and which of its fields reach the save file. The constructor creates an
 * AssetBundleManager and one renderer before a test builds its item, and Ready runs Init on the
 * item before its sprites are asked for. selectedVariant is an index into the item's sprite
 * variants, which can differ in length and order from the stored list of names.
 */
using OddRoom.Engine.Rendering;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.State;

public sealed class GameItemTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly SpriteRenderer _renderer;

    public GameItemTests()
    {
        _world.Manager<AssetBundleManager>();
        _renderer = _world.Runtime.CreateObject("View").AddComponent<SpriteRenderer>();
    }

    public void Dispose() => _world.Dispose();

    private static GameItem Ready(GameItem item)
    {
        item.Init();
        return item;
    }

    /// <summary>
    /// Records the sprite names in the order they are reported, so an empty list proves that no
    /// change was announced.
    /// </summary>
    private sealed class Listener : SpriteListener
    {
        public List<string> Names { get; } = new();

        public void OnChangeVariant(string spriteName) => Names.Add(spriteName);
    }

    [Fact]
    public void An_item_without_variants_shows_its_default_sprite_and_never_changes()
    {
        var item = Ready(GameWorld.Item(1, defaultSprite: "key"));
        Assert.False(item.HasVariants());
        item.ChangeVariant();
        item.ChangeVariant(_renderer);
        Assert.Equal(0, item.selectedVariant);
        // Neither overload touched the renderer. It stays without a sprite until LoadActualSprite
        // is called.
        Assert.Null(_renderer.Sprite);
        item.LoadActualSprite(_renderer);
        Assert.Equal("key", _renderer.Sprite!.Name);
        Assert.Equal("key", item.GetActualSprite()!.Name);
        // The selected index is 0 here, but with no variants to select from it does not count as
        // correct.
        Assert.False(item.IsSelectedVariantCorrect());
    }

    [Fact]
    public void Changing_variant_wraps_from_the_last_and_tells_the_listener()
    {
        var item = Ready(GameWorld.Item(2, variants: ["door_closed", "door_opened", "key"]));
        var listener = new Listener();
        item.SetSpriteListener(listener);
        var seen = new List<int>();
        // Four changes over three variants move the index 0, 1, 2, 0, 1. The listener hears the
        // name reached after each step, not the starting one.
        for (var i = 0; i < 4; i++)
        {
            item.ChangeVariant(_renderer);
            seen.Add(item.selectedVariant);
        }
        Assert.Equal([1, 2, 0, 1], seen);
        Assert.Equal(["door_opened", "key", "door_closed", "door_opened"], listener.Names);
        Assert.Equal("door_opened", _renderer.Sprite!.Name);
    }

    [Fact]
    public void An_empty_name_in_the_middle_shortens_the_variants_and_shifts_later_ones_down()
    {
        var item = Ready(GameWorld.Item(3, variants: ["a", "", "b"]));
        Assert.Equal(["a", "b"], item.GetSpriteVariants()!.Select(s => s!.Name));
        // The empty name takes up no slot, so b sits at index 1 although it is third in the name
        // list. Stored indexes count the shortened list.
        item.selectedVariant = 1;
        Assert.Equal("b", item.GetActualSprite()!.Name);
    }

    [Fact]
    public void A_variant_whose_sprite_is_missing_moves_the_selection_but_not_the_picture()
    {
        // Unlike an empty name, a name without a sprite keeps its slot: the index moves to 1,
        // while the renderer goes on showing a and the listener is not told.
        var item = Ready(GameWorld.Item(4, variants: ["a", "missing"]));
        var listener = new Listener();
        item.SetSpriteListener(listener);
        item.LoadActualSprite(_renderer);
        item.ChangeVariant(_renderer);
        Assert.Equal(1, item.selectedVariant);
        Assert.Equal("a", _renderer.Sprite!.Name);
        Assert.Empty(listener.Names);
    }

    [Fact]
    public void A_stored_variant_out_of_range_falls_back_to_the_default_sprite()
    {
        var item = Ready(GameWorld.Item(5, variants: ["a", "b"], defaultSprite: "key"));
        item.selectedVariant = 7;
        item.LoadActualSprite(_renderer);
        Assert.Equal("key", _renderer.Sprite!.Name);
        Assert.False(item.IsSelectedVariantCorrect());
        // An explicit request for index 7 of two variants is ignored, and the renderer keeps the
        // default sprite.
        item.SetSpriteVariant(7, _renderer);
        Assert.Equal("key", _renderer.Sprite!.Name);
    }

    [Fact]
    public void Setting_the_same_variant_every_frame_assigns_the_sprite_once()
    {
        var item = Ready(GameWorld.Item(6, variants: ["v0", "v1"]));
        var assignments = 0;
        var last = (Sprite?)null;
        for (var i = 0; i < 5; i++)
        {
            item.SetSpriteVariant(1, _renderer);
            // Counts a change of sprite reference. The first pass goes from null to v1, and the
            // other four must find the same object.
            if (!ReferenceEquals(_renderer.Sprite, last)) assignments++;
            last = _renderer.Sprite;
        }
        Assert.Equal(1, assignments);
        // SetSpriteVariant changes the picture only. The item's own selection stays at 0.
        Assert.Equal(0, item.selectedVariant);
    }

    [Fact]
    public void Sorting_variants_uses_ordinal_order_and_leaves_the_name_list_alone()
    {
        var item = Ready(GameWorld.Item(7, variants: ["b", "a", "C"], correct: "a"));
        item.SortVariants();
        // Ordinal order compares character codes, so capital C (67) comes before a (97) and b
        // (98). A culture-aware sort would put it last.
        Assert.Equal(["C", "a", "b"], item.GetSpriteVariants()!.Select(s => s!.Name));
        Assert.Equal(["b", "a", "C"], item.spriteItem!.spriteVariantNames);
        // Index 1 of the sorted list C, a, b is a, the name given as correct.
        item.selectedVariant = 1;
        Assert.True(item.IsSelectedVariantCorrect());
    }

    [Fact]
    public void An_item_read_without_a_sprite_description_gets_an_empty_one()
    {
        // Built without the helper so that spriteItem is left unset. Init has to supply one, or
        // the calls below would have nothing to read.
        var item = new GameItem { id = 8 };
        item.Init();
        Assert.NotNull(item.spriteItem);
        Assert.Null(item.GetDefaultSprite());
        Assert.False(item.HasVariants());
    }

    [Fact]
    public void Runtime_only_fields_stay_out_of_the_file_and_saved_fields_keep_their_order()
    {
        var item = Ready(GameWorld.Item(9, variants: ["a"], defaultSprite: "key"));
        // Init has run and a listener is attached, so runtime state that leaked into the JSON
        // would show up in the comparison.
        item.SetSpriteListener(new Listener());
        var json = Engine.Storage.JsonRecords.Serialize(item);
        // Member names and order are the save format. The spelling correntSelectionSpriteName
        // belongs to it: renaming that member would change the file, and older saves would no
        // longer fill it.
        Assert.Equal(
            """{"name":"item9","localizationKey":"unknown_key","id":9,"isVisible":true,"isActive":true,"isCollectable":false,"hasBeenCollected":false,"hasBeenUsed":false,"hasAlreadyBeenRevealed":false,"selectedVariant":0,"spriteItem":{"defaultSpriteName":"key","correntSelectionSpriteName":"","spriteVariantNames":["a"]},"position":{"x":0,"y":0,"z":0}}""",
            json);
    }
}
