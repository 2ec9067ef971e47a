/*
 * Checks that the asset validator reports sprites lying on atlas pages that a scene's page list
 * leaves out. The constructor writes a small assets folder whose scene reaches its sprites
 * directly, through nested templates and through the item data. Validate then pairs that folder
 * with a bundle of four sprites, one to a page, and gives the scene Wall the page list passed in.
 * Each test varies only that list or adds a scene, then reads the SpriteNotOnScenePages problems
 * from the report.
 */
using System.Numerics;
using OddRoom.AssetBaker.Validation;
using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Tests.Validation;

public sealed class ScenePageCheckTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public ScenePageCheckTests()
    {
        // The wall draws its picture itself, the arrow through a template, and through a
        // template in that one the bag button, which shows the chosen item's picture.
        _temp.Write("assets/Scenes/Wall.yaml", """
            objects:
              - name: Back
                components: [{type: SpriteRenderer, sprite: wall_bg}]
              - template: Controls
            """);
        _temp.Write("assets/Templates/Room/Controls.yaml", """
            name: controls
            components: []
            children:
              - name: arrow
                components: [{type: SpriteRenderer, sprite: ui_arrow}]
              - template: Bag
            """);
        _temp.Write("assets/Templates/Room/Bag.yaml", """
            name: bag
            components: [{type: ToolboxNavigationController}]
            """);
        // Item 1 can be collected and item 2 can't, so key_pic is needed on Wall's pages while
        // door_pic is not.
        _temp.Write("assets/GameData/gameitemsdata-prefs", """
            {"data": [
              {"id": 1, "isCollectable": true, "spriteItem": {"defaultSpriteName": "key_pic", "spriteVariantNames": []}},
              {"id": 2, "isCollectable": false, "spriteItem": {"defaultSpriteName": "door_pic", "spriteVariantNames": []}}
            ]}
            """);
        // The folders differ because the report has to name the svg's full path, which the
        // bundle's sprite name alone doesn't give.
        foreach (var (name, folder) in new[] { ("wall_bg", "Wall1"), ("ui_arrow", "UI"), ("key_pic", "Items"), ("door_pic", "Wall1") })
            _temp.WriteSvg($"assets/Sprites/{folder}/{name}.svg", 10, 10);
    }

    public void Dispose() => _temp.Dispose();

    // wall_bg on page 0, ui_arrow on 1, key_pic on 2, door_pic on 3.
    private ValidationReport Validate(params int[] wallPages) => AssetValidator.Validate(new AssetValidationInput
    {
        AssetsFolder = _temp["assets"],
        Sprites = SpriteBundle.FromSprites(
            new[] { "wall_bg", "ui_arrow", "key_pic", "door_pic" }.Select((n, i) => new Sprite(n, i, 0, 0, 10, 10, new Vector2(0.5f), 108)),
            Enumerable.Range(0, 4).Select(_ => (16, 16, Array.Empty<byte>())).ToList(),
            new Dictionary<string, int[]> { ["Wall"] = wallPages }),
        Schema = AssetSchema.ForEngine().Add("ToolboxNavigationController"),
    });

    [Fact]
    public void A_list_holding_the_pages_of_the_scene_its_templates_and_the_collectable_items_is_valid()
    {
        // Page 3 is left out on purpose: it holds only door_pic, which no object names and whose
        // item isn't collectable.
        var report = Validate(0, 1, 2);
        Assert.Empty(report.OfKind(ProblemKind.SpriteNotOnScenePages));
    }

    /// <summary>
    /// Each row drops one of the pages 0, 1 and 2, so exactly one needed sprite is off the list:
    /// "1,2" lacks page 0 and with it wall_bg.
    /// </summary>
    [Theory]
    [InlineData("1,2", "wall_bg", "assets/Sprites/Wall1/wall_bg.svg", "assets/Scenes/Wall.yaml")]
    [InlineData("0,2", "ui_arrow", "assets/Sprites/UI/ui_arrow.svg", "assets/Templates/Room/Controls.yaml")]
    [InlineData("0,1", "key_pic", "assets/Sprites/Items/key_pic.svg", "assets/GameData/gameitemsdata-prefs")]
    public void A_sprite_off_the_scenes_pages_is_reported_with_the_scene_the_sprite_and_both_files(string pages, string sprite, string svg, string namedIn)
    {
        var report = Validate(pages.Split(',').Select(int.Parse).ToArray());
        var problem = Assert.Single(report.OfKind(ProblemKind.SpriteNotOnScenePages));
        Assert.Contains("scene Wall", problem.Message);
        // The space after the name keeps a longer sprite name with the same beginning from
        // matching.
        Assert.Contains($"sprite {sprite} ", problem.Message);
        Assert.Contains(svg, problem.Message);
        // Where points at the file that names the sprite, which for a nested sprite is the
        // template or the item data and not the scene.
        Assert.StartsWith(namedIn, problem.Where);
        Assert.False(report.IsValid);
    }

    [Fact]
    public void A_scene_without_a_list_in_a_bundle_with_lists_is_reported()
    {
        // Other uses a sprite from page 0, but the bundle holds a list for Wall alone. Wall's own
        // list is complete here, so the single problem must come from Other.
        _temp.Write("assets/Scenes/Other.yaml", "objects:\n  - name: Back\n    components: [{type: SpriteRenderer, sprite: wall_bg}]\n");
        var problem = Assert.Single(Validate(0, 1, 2).OfKind(ProblemKind.SpriteNotOnScenePages));
        Assert.Contains("scene Other", problem.Message);
        Assert.Contains("no page list", problem.Message);
    }
}
