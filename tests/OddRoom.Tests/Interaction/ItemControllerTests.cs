/*
 * Checks the scene elements tied to game items: visibility, pickups, locked and openable things,
 * and how presses become taps. The constructor builds one room with its items, managers and
 * sounds, and the tests tap or press elements by name and then read three places: the item
 * records, the toolbox and the saved file. Item state is shared between records and controllers,
 * so a test that sets flags by hand must step or reload the scene before it relies on what the
 * elements show. Sounds serve as evidence of which branch a tap took.
 */
using System.Numerics;
using OddRoom.Engine.Physics;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Interaction;

public sealed class ItemControllerTests : IDisposable
{
    private static readonly string[] Sounds = ["CollectSound", "LockedSound", "OpenCloseSound", "UnlockSound", "FingerTapSound"];

    private readonly GameWorld _world = new();

    public ItemControllerTests()
    {
        // The clips last a hundredth of a second, so a sound from an earlier action is over by the
        // next check and Playing lists just what has begun lately.
        foreach (var s in Sounds) _world.Clip(s, 0.01);
        _world.Write("Templates/Sounds.yaml", "name: Sounds\ncomponents:\n  - type: AudioManager\n    sounds:\n"
            + string.Concat(Sounds.Select(n => $"      - {{name: {n}, clip: {n}}}\n")));
        // The door starts inactive, which is its locked state: it opens with item 2, and item 3
        // lies inside, invisible until then.
        var door = GameWorld.Item(1, "Door", variants: ["door_closed", "door_opened"]);
        door.isActive = false;
        var key = GameWorld.Item(2, "Key", collectable: true);
        var inside = GameWorld.Item(3, "Inside", collectable: true);
        inside.isVisible = false;
        var box = GameWorld.Item(4, "Box", variants: ["door_closed", "door_opened"]);
        _world.Items(door, key, inside, box, GameWorld.Item(5, "Shown", collectable: true, collected: true), GameWorld.Item(6, "Other", collectable: true, collected: true));
        // The door names no collider size for its open state while the box gives size and centre,
        // so the two cover both collider rules. The two elements of item 5 differ only in their
        // controller type, which sets the visibility rule.
        _world.SceneWithCamera("Room", """
              - name: door
                position: [-4, 0, 0]
                components:
                  - {type: SpriteRenderer}
                  - {type: BoxCollider2D, size: [2, 1]}
                  - {type: OpenableItemController, gameItemId: 1, itemIdToUnlock: 2, openedOffset: [0, 1], innerItems: ["@inside"]}
              - name: box
                position: [4, 0, 0]
                components:
                  - {type: SpriteRenderer}
                  - {type: BoxCollider2D, size: [2, 1]}
                  - {type: OpenableItemController, gameItemId: 4, openedColliderSize: [3, 3, 0], openedColliderCenter: [0, 0.5, 0]}
              - name: key
                position: [0, 3, 0]
                components:
                  - {type: SpriteRenderer, sprite: key}
                  - {type: BoxCollider2D}
                  - {type: SimpleCollectItemController, gameItemId: 2}
              - name: inside
                position: [-4, 0.2, -1]
                components:
                  - {type: BoxCollider2D, size: [0.5, 0.5]}
                  - {type: SimpleCollectItemController, gameItemId: 3}
              - name: shown_when_collected
                components: [{type: SimpleItemController, gameItemId: 5}]
              - name: default_rule_on_collected
                components: [{type: SimpleCollectItemController, gameItemId: 5}]
            """);
        // Managers and sounds have to exist before the room loads, because its elements depend on
        // the item records from their first frame.
        _world.StartItemManagers();
        _world.Runtime.Instantiate(_world.Runtime.Templates.Get("Sounds"));
        _world.Host.LoadScene("Room");
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    private GameItem Item(int id) => GameManager.instance!.FindGameItemById(id)!;

    /// <summary>
    /// The finger tap sound can accompany any press, so it is left out and the lists show the
    /// sounds of the elements alone.
    /// </summary>
    private List<string> Playing() => AudioManager.instance!.sounds.Where(s => s.source!.IsPlaying && s.name != "FingerTapSound").Select(s => s.name).ToList();

    private void Select(int id) => ToolboxManager.instance!.SetSelectedGameItem(Item(id));

    [Fact]
    public void Visibility_rules_show_and_hide_elements_by_their_items_flags()
    {
        Assert.True(_world.Host.Find("shown_when_collected").ActiveSelf);
        // Same collected item as the element above, opposite result: the collecting controller
        // hides what has already been taken.
        Assert.False(_world.Host.Find("default_rule_on_collected").ActiveSelf);
        Assert.False(_world.Host.Find("inside").ActiveSelf);
        Assert.True(_world.Host.Find("key").ActiveSelf);
    }

    [Fact]
    public void A_pickup_sounds_at_once_and_enters_the_toolbox_only_after_its_shrink()
    {
        _world.Host.Tap("key");
        Assert.Equal(["CollectSound"], Playing());
        // The sound comes first and the record changes later, so code that reads the flag right
        // after a tap still sees the item as not collected.
        Assert.False(Item(2).hasBeenCollected);
        Assert.DoesNotContain(Item(2), ToolboxManager.instance!.GetToolboxItems());
        // Longer than the shrink, after which the item is in the toolbox and in the save, and its
        // object is out of the scene.
        _world.Host.StepSeconds(0.3);
        Assert.True(Item(2).hasBeenCollected);
        Assert.Contains(Item(2), ToolboxManager.instance.GetToolboxItems());
        Assert.Null(_world.Runtime.FindByPath("key"));
        Assert.Contains("\"id\":2", File.ReadAllText(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS)), StringComparison.Ordinal);
        Assert.Contains(_world.Host.Log.Lines, l => l.Text == "hit: key");
    }

    [Fact]
    public void A_locked_door_refuses_the_wrong_item_and_keeps_it()
    {
        // Item 6 is collected but is not the one the door asks for.
        Select(6);
        _world.Host.Tap("door");
        Assert.Equal(["LockedSound"], Playing());
        Assert.False(Item(6).hasBeenUsed);
        Assert.Same(Item(6), ToolboxManager.instance!.GetSelectedGameItem());
        Assert.Equal(0, Item(1).selectedVariant);
    }

    [Fact]
    public void The_right_key_is_spent_at_once_and_the_door_opens_a_second_later_showing_its_inner_items()
    {
        Item(2).hasBeenCollected = true;
        // The item is marked as collected before it is selected, as it would be after a real
        // pickup.
        Item(2).Update();
        Select(2);
        _world.Host.Tap("door");
        Assert.Equal(["UnlockSound"], Playing());
        // The key is spent and the unlocked state saved before the door moves, so the save already
        // holds the unlocking while the door still looks closed.
        Assert.True(Item(2).hasBeenUsed);
        Assert.Null(ToolboxManager.instance!.GetSelectedGameItem());
        Assert.True(Item(1).isActive);
        Assert.Contains("\"id\":1,\"isVisible\":true,\"isActive\":true", File.ReadAllText(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS)), StringComparison.Ordinal);
        _world.Host.StepSeconds(0.9);
        // At 0.9 seconds the door must still show its closed look.
        Assert.Equal(0, Item(1).selectedVariant);
        // Because the look is tested first, waited counts exactly the frames stepped until the
        // door opens. If it never opens, the count ends at 21 and fails the range below.
        var waited = 0;
        while (Item(1).selectedVariant == 0 && waited++ < 20) _world.Host.Step();
        Assert.InRange(waited, 4, 8);
        Assert.Equal(["OpenCloseSound"], Playing());
        var door = _world.Host.Find("door");
        // The closed position (-4, 0, 0) plus the opened offset (0, 1).
        Assert.Equal(new Vector3(-4, 1, 0), door.Position);
        Assert.True(_world.Host.Find("inside").ActiveSelf);
        Assert.True(Item(3).isVisible);
    }

    [Fact]
    public void Open_collider_rules_double_the_height_or_take_the_given_size_and_centre()
    {
        // Made active by hand, so the tap opens the door without a key and without the delay of
        // unlocking.
        Item(1).isActive = true;
        _world.Host.Step();
        _world.Host.Tap("door");
        var doorCollider = _world.Host.Get<BoxCollider2D>("door");
        // With no size given, the 2 by 1 collider becomes 2 by 2 and its centre stays.
        Assert.Equal(new Vector2(2, 2), doorCollider.Size);
        Assert.Equal(Vector2.Zero, doorCollider.Offset);

        _world.Host.Tap("box");
        var boxCollider = _world.Host.Get<BoxCollider2D>("box");
        Assert.Equal(new Vector2(3, 3), boxCollider.Size);
        Assert.Equal(new Vector2(0, 0.5f), boxCollider.Offset);

        // Closing again restores the placement and the collider.
        _world.Host.Tap("box");
        Assert.Equal(new Vector2(2, 1), boxCollider.Size);
        Assert.Equal(Vector2.Zero, boxCollider.Offset);
        Assert.Equal(new Vector3(4, 0, 0), _world.Host.Find("box").Position);
    }

    [Fact]
    public void An_openable_that_loads_open_starts_shifted_with_its_inner_items_shown()
    {
        Item(1).isActive = true;
        Item(1).selectedVariant = 1;
        // The open state is set before the room is loaded again, so the door has to take it up on
        // loading and not through a tap.
        Item(1).Update();
        _world.Host.LoadScene("Room");
        _world.Host.Step();
        Assert.Equal(new Vector3(-4, 1, 0), _world.Host.Find("door").Position);
        Assert.True(_world.Host.Find("inside").ActiveSelf);
    }

    [Fact]
    public void Hiding_a_collected_item_saves_nothing_and_changes_nothing()
    {
        var controller = _world.Host.Get<SimpleItemController>("shown_when_collected");
        // Whether a save exists beforehand does not matter; the check is that hiding does not
        // create one.
        var before = File.Exists(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS));
        controller.Hide();
        Assert.True(controller.Object.ActiveSelf);
        Assert.Equal(before, File.Exists(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS)));
    }

    [Fact]
    public void A_press_that_starts_on_an_element_and_ends_elsewhere_still_taps_it_once()
    {
        // The press decides what is tapped: the pointer leaves the key before it is released, and
        // the key is still hit once.
        _world.Host.Press("key");
        _world.Host.DragTo(new Vector3(6, -4, 0));
        _world.Host.Release();
        Assert.Single(_world.Host.Log.Lines, l => l.Text == "hit: key");

        // The reverse case: a press on empty ground that is dragged onto the box must not tap it.
        _world.Host.PressAt(new Vector3(7, -4, 0));
        _world.Host.DragTo(_world.Host.Find("box").Position);
        _world.Host.Release();
        Assert.DoesNotContain(_world.Host.Log.Lines, l => l.Text == "hit: box");
    }

    [Fact]
    public void Every_press_gives_one_tap_sound_also_on_an_element_with_a_sound_of_its_own()
    {
        // The tap sound needs a TouchController, which the room does not contain, so one is added
        // and given a frame to start.
        _world.Runtime.CreateObject("touch").AddComponent<TouchController>();
        _world.Host.Step();
        _world.Host.Press("key");
        var tap = AudioManager.instance!.sounds.First(s => s.name == "FingerTapSound").source!;
        // Read while the press is still down, so the sound belongs to the press and not to the
        // release.
        Assert.True(tap.IsPlaying);
        _world.Host.Release();
        // Playing leaves out the finger tap, so this shows that the key's own sound was started as
        // well.
        Assert.Equal(["CollectSound"], Playing());
    }
}
