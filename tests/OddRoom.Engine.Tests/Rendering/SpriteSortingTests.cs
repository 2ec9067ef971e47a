using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Rendering;

public sealed class SpriteSortingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private IReadOnlyList<string> DrawOrder()
    {
        _world.Host.Step();
        return _world.Host.Renderer.LastFrame!.Sprites.Select(s => s.Source.Object.Name).ToList();
    }

    // Each case: objects in file order as (name, sorting order, z); expected draw order, back to front.
    [Theory]
    [InlineData("a:0:0 b:1:0 c:-1:0", "c a b")]
    [InlineData("a:0:0 b:0:5 c:0:-2", "b a c")]
    [InlineData("a:2:-9 b:1:9 c:1:0", "b c a")]
    [InlineData("a:0:1 b:0:1 c:0:1 d:0:1", "a b c d")]
    [InlineData("a:3:0 b:0:1 c:3:0 d:0:1", "b d a c")]
    public void Sprites_draw_by_sorting_order_then_farther_first_and_keep_file_order_on_ties(string objects, string expected)
    {
        var yaml = "objects:\n  - name: Cam\n    tag: MainCamera\n    components: [{type: Camera}]\n";
        foreach (var def in objects.Split(' '))
        {
            var p = def.Split(':');
            yaml += $"  - name: {p[0]}\n    position: [0, 0, {p[2]}]\n    components: [{{type: SpriteRenderer, sprite: box, sortingOrder: {p[1]}}}]\n";
        }
        _world.Scene("S", yaml);
        _world.Host.LoadScene("S");
        Assert.Equal(expected.Split(' '), DrawOrder());
    }

    [Fact]
    public void Hidden_sprites_are_left_out_of_the_frame()
    {
        _world.Scene("S", """
            objects:
              - name: Cam
                tag: MainCamera
                components: [{type: Camera}]
              - name: Shown
                components: [{type: SpriteRenderer, sprite: box}]
              - name: Disabled
                components: [{type: SpriteRenderer, sprite: box, enabled: false}]
              - name: Inactive
                active: false
                components: [{type: SpriteRenderer, sprite: box}]
              - name: NoSprite
                components: [{type: SpriteRenderer}]
            """);
        _world.Host.LoadScene("S");
        Assert.Equal(["Shown"], DrawOrder());
    }

    [Fact]
    public void Building_the_frame_of_a_steady_scene_allocates_nothing()
    {
        var yaml = "objects:\n  - name: Cam\n    tag: MainCamera\n    components: [{type: Camera}]\n";
        for (var i = 0; i < 50; i++) yaml += $"  - name: S{i}\n    position: [0, 0, {i % 7}]\n    components: [{{type: SpriteRenderer, sprite: box, sortingOrder: {i % 3}}}]\n";
        // A user interface too: a laid-out panel of texts, an image and a button.
        yaml += "  - name: UI\n    components: [{type: Canvas}]\n    children:\n      - name: Panel\n        components: [{type: VerticalLayoutGroup, controlChildHeight: true}, {type: ContentSizeFitter, verticalFit: PreferredSize}, {type: Image}, {type: Button}]\n        children:\n";
        for (var i = 0; i < 10; i++) yaml += $"          - name: T{i}\n            components: [{{type: TextField, text: \"line {i}\"}}]\n";
        _world.Scene("S", yaml);
        _world.Host.LoadScene("S");
        _world.Host.Step(3);
        var list = new RenderList();
        list.Build(_world.Host.Runtime);
        // A steady per-frame allocation shows in every batch; a one-off one (seen once in many
        // whole-suite runs, 2.5 KB) does not, so the quietest of three batches must be clean.
        var quietest = long.MaxValue;
        for (var batch = 0; batch < 3; batch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++) list.Build(_world.Host.Runtime);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        Assert.Equal(50, list.Sprites.Count);
        Assert.Equal(11, list.UiDraws.Count);
    }
}
