/*
 * Drives the toolbox screen and the toolbox button on a wall through taps and frames in a headless
 * world built from fixture text. The constructor writes the sounds, names, items and two scenes,
 * then starts the managers and creates the sound table. Each test loads one scene and steps it
 * before looking at slots, title or pictures. The selection lives in the toolbox manager, not in
 * the scene, so a test can set it before the screen opens.
 */
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Toolbox;

public sealed class ToolboxScreenTests : IDisposable
{
    private readonly GameWorld _world = new();

    public ToolboxScreenTests()
    {
        _world.Clip("select", 0.5);
        // The table has a single entry, which is why SelectPlays can read index 0.
        _world.Write("Templates/Sounds.yaml", "name: Sounds\ncomponents:\n  - type: AudioManager\n    sounds: [{name: ToolboxItemSelect, clip: select}]");
        _world.Write("GameData/localization_en.csv", "name_key|Brass key\nname_glass|Glass\nname_jug|Jug\n");
        // All three are collected and unused, so they are listed from the start. Glass has no
        // default sprite, only variants, so its picture depends on selectedVariant.
        var items = new[]
        {
            Named(GameWorld.Item(1, "Key", collectable: true, collected: true, defaultSprite: "key"), "name_key"),
            Named(GameWorld.Item(2, "Glass", collectable: true, collected: true, variants: ["v0", "v1"]), "name_glass"),
            Named(GameWorld.Item(3, "Jug", collectable: true, collected: true, defaultSprite: "wide"), "name_jug"),
        };
        _world.Items(items);
        // In this raw string single braces are literal YAML and double braces insert values.
        // Centres fall at -7.5, -2.5, 2.5 and 7.5; with colliders 3.8 wide, a gap of 1.2 separates
        // neighbours, so a tap hits one slot only. The blank last line ends each block with a
        // newline, so the next slot starts on its own line.
        var slots = string.Concat(Enumerable.Range(0, 4).Select(i => $$"""
              - name: slot{{i}}
                position: [{{i * 5 - 7.5}}, 0, 0]
                components:
                  - {type: SpriteRenderer, sprite: wide}
                  - {type: BoxCollider2D, size: [3.8, 1]}
                  - {type: ToolboxItemController, defaultBackground: wide, selectedBackground: b, itemObject: "@slot{{i}}/picture"}
                children:
                  - name: picture
                    components: [{type: SpriteRenderer}]

            """));
        // The order of toolboxItemControllers decides which slot gets which item: the first listed
        // item goes to slot0.
        _world.SceneWithCamera("Toolbox", slots + """
              - name: screen
                components:
                  - {type: ToolboxController, toolboxItemName: "@title", toolboxItemControllers: ["@slot0", "@slot1", "@slot2", "@slot3"]}
              - name: title
                components: [{type: Canvas}]
                children:
                  - name: text
                    components: [{type: TextField}, {type: LocalizedTextController, localizedString: ""}]
            """);
        // The button's sprite a is 100 pixels at 100 per unit, so 1 unit wide, while wide is 4
        // units; the picture scale checked below comes from that ratio.
        _world.SceneWithCamera("Wall", """
              - name: toolbox_button
                components: [{type: SpriteRenderer, sprite: a}, {type: BoxCollider2D}, {type: ToolboxNavigationController, innerSprite: "@toolbox_button/picture", scaledBy: "@toolbox_button"}]
                children:
                  - name: picture
                    components: [{type: SpriteRenderer}]
            """);
        _world.StartItemManagers();
        // The sound table comes from a template, not from StartItemManagers, so it is created
        // here; SelectPlays needs its AudioManager.
        _world.Runtime.Instantiate(_world.Runtime.Templates.Get("Sounds"));
    }

    public void Dispose() => _world.Dispose();

    private static GameItem Named(GameItem item, string key)
    {
        item.localizationKey = key;
        return item;
    }

    /// <summary>
    /// Looks the slot up in the loaded scene, so the Toolbox scene must be showing.
    /// </summary>
    private ToolboxItemController Slot(int i) => _world.Host.Get<ToolboxItemController>($"slot{i}");

    private string Title => _world.Host.Get<TextField>("title/text").Text ?? "";

    private bool SelectPlays => AudioManager.instance!.sounds[0].source!.IsPlaying;

    [Fact]
    public void Slots_fill_in_toolbox_order_and_the_rest_stay_empty_and_ignore_taps()
    {
        _world.Host.LoadScene("Toolbox");
        _world.Host.Step();
        // Three items for four slots leave the last one with a null item.
        Assert.Equal(["Key", "Glass", "Jug", null], Enumerable.Range(0, 4).Select(i => Slot(i).GameItem?.name));
        // Each picture is scaled to its slot's width on screen (4 units).
        Assert.Equal(4f, _world.Host.Get<SpriteRenderer>("slot0/picture").Bounds.Size.X, 3);
        // The empty slot has a collider like the others, so the tap does land on it; only the
        // missing item keeps the selection null and the sound silent.
        _world.Host.Tap("slot3");
        Assert.Null(ToolboxManager.instance!.GetSelectedGameItem());
        Assert.False(SelectPlays);
    }

    [Fact]
    public void Tapping_a_slot_selects_its_item_shows_its_name_and_plays_once_but_tapping_it_again_does_nothing()
    {
        _world.Host.LoadScene("Toolbox");
        _world.Host.Step();
        _world.Host.Tap("slot1");
        Assert.Equal("Glass", ToolboxManager.instance!.GetSelectedGameItem()!.name);
        Assert.Equal("Glass", Title);
        Assert.True(SelectPlays);
        // Sprite b is the slot's selectedBackground; wide is its defaultBackground.
        Assert.Equal("b", _world.Host.Get<SpriteRenderer>("slot1").Sprite!.Name);

        // Waiting 0.6 seconds outlasts the 0.5 second clip, so a sound heard after the second tap
        // could only have been started by that tap.
        _world.Host.StepSeconds(0.6);
        _world.Host.Tap("slot1");
        Assert.False(SelectPlays);

        _world.Host.Tap("slot2");
        // Selecting another item must also repaint the slot left behind, so both backgrounds are
        // checked.
        Assert.Equal("wide", _world.Host.Get<SpriteRenderer>("slot1").Sprite!.Name);
        Assert.Equal("b", _world.Host.Get<SpriteRenderer>("slot2").Sprite!.Name);
        Assert.Equal("Jug", Title);
    }

    [Fact]
    public void Reopening_the_toolbox_shows_the_selected_slot_and_its_title()
    {
        // Selects before the scene exists, so the screen has to pick the selection up as it opens.
        // Item 3 is third in the list and therefore sits in slot 2, counting from zero.
        ToolboxManager.instance!.SetSelectedGameItem(GameManager.instance!.FindGameItemById(3));
        _world.Host.LoadScene("Toolbox");
        _world.Host.Step();
        Assert.True(Slot(2).isSelected);
        Assert.False(Slot(0).isSelected);
        Assert.Equal("Jug", Title);
    }

    [Fact]
    public void The_toolbox_button_shows_the_selection_in_its_current_look_and_nothing_once_it_is_spent()
    {
        _world.Host.LoadScene("Wall");
        var glass = GameManager.instance!.FindGameItemById(2)!;
        ToolboxManager.instance!.SetSelectedGameItem(glass);
        _world.Host.Step();
        var picture = _world.Host.Get<SpriteRenderer>("toolbox_button/picture");
        Assert.Equal("v0", picture.Sprite!.Name);
        // The variant is changed without Update, so no write-back announces it; one frame must be
        // enough for the button to show v1 instead of v0.
        glass.selectedVariant = 1;
        _world.Host.Step();
        Assert.Equal("v1", picture.Sprite!.Name);

        ToolboxManager.instance.SetSelectedGameItem(GameManager.instance.FindGameItemById(3));
        _world.Host.Step();
        // A 4-unit picture fitted to the button's 1-unit sprite.
        Assert.Equal(0.25f, _world.Host.Find("toolbox_button/picture").LocalScale.X, 4);

        // Spending clears the selection, and the button must then drop its sprite rather than keep
        // the last picture.
        ToolboxManager.instance.SetSelectedGameItemUsed();
        _world.Host.Step();
        Assert.Null(picture.Sprite);
    }
}
