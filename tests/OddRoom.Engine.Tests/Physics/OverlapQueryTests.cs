/*
 * Checks which colliders a circle query finds for a given layer mask, and how masks are read from
 * scene text. Load names layers 8 and 9 and then loads a scene, since layer names in the text are
 * looked up on the runtime during loading. The query tests share the Maze scene, while the mask
 * tests load a MaskHolder and read its field back or expect a DataException.
 */
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Physics;

/// <summary>A component with a layer mask, as the maze avatar has.</summary>
public sealed class MaskHolder : Component
{
    /// <summary>
    /// Set from the scene text under this same name.
    /// </summary>
    public LayerMask colliderMask;
}

public sealed class OverlapQueryTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private void Load(string objects)
    {
        // The host reads the scene catalogue when it starts, so the scene goes first.
        _world.Scene("S", "objects:\n" + objects);
        // The names must be set before LoadScene, because a mask with an unknown layer name makes
        // loading fail.
        _world.Host.Runtime.Layers.SetName(8, "Walls");
        _world.Host.Runtime.Layers.SetName(9, "Props");
        _world.Host.LoadScene("S");
    }

    private const string Maze = """
          - name: Wall
            layer: Walls
            position: [1, 0, 0]
            components: [{type: BoxCollider2D}]
          - name: Torch
            layer: Walls
            position: [-1, 0, 0]
            components: [{type: CircleCollider2D, radius: 0.25, isTrigger: true}]
          - name: Potion
            layer: Props
            position: [0, 1, 0]
            components: [{type: CircleCollider2D, radius: 0.3}]
        """;

    /// <summary>
    /// For the circle at (0.5, 0.8) with radius 0.6, the wall's nearest point (0.5, 0.5) is 0.3
    /// away, and the potion's centre is about 0.54 away, less than 0.6 + 0.3. The last row covers
    /// the whole maze, but an empty mask finds nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.2f, "Walls", "Wall")]
    [InlineData(1f, 0f, 0.2f, "Props", "")]
    [InlineData(0f, 1f, 0.2f, "Props", "Potion")]
    [InlineData(0f, 1f, 0.2f, "Walls", "")]
    // The wall's edge is at x = 0.5: touching counts, a hair short does not.
    [InlineData(0.3f, 0f, 0.2f, "Walls", "Wall")]
    [InlineData(0.29f, 0f, 0.2f, "Walls", "")]
    [InlineData(0.5f, 0.8f, 0.6f, "Walls,Props", "Potion,Wall")]
    [InlineData(0.5f, 0.8f, 0.6f, "Everything", "Potion,Wall")]
    [InlineData(-1f, 0f, 0.2f, "Walls", "Torch")]
    [InlineData(0f, 0f, 5f, "", "")]
    public void Overlap_circle_finds_the_colliders_on_the_masks_layers(float x, float y, float radius, string layers, string expected)
    {
        Load(Maze);
        var runtime = _world.Host.Runtime;
        // Dropping empty entries turns "" into no names at all, and so into an empty mask.
        var mask = LayerMask.FromNames(runtime.Layers, layers.Split(',', StringSplitOptions.RemoveEmptyEntries));
        var all = runtime.Physics.OverlapCircleAll(new Vector2(x, y), radius, mask).Select(c => c.Object.Name).Order();
        Assert.Equal(expected, string.Join(",", all));
        var first = runtime.Physics.OverlapCircle(new Vector2(x, y), radius, mask);
        // When two colliders match, the test leaves open which one comes back and checks only that
        // there is one.
        Assert.Equal(expected.Length > 0, first is not null);
    }

    [Fact]
    public void Overlap_circle_can_leave_triggers_out_and_ignores_switched_off_colliders()
    {
        Load(Maze);
        var runtime = _world.Host.Runtime;
        var walls = LayerMask.FromNames(runtime.Layers, "Walls");
        // The torch is the only collider here and is a trigger; the same circle finds it in the
        // test above, where triggers are included by default.
        Assert.Null(runtime.Physics.OverlapCircle(new Vector2(-1, 0), 0.2f, walls, includeTriggers: false));
        _world.Host.Find("Wall").SetActive(false);
        Assert.Null(runtime.Physics.OverlapCircle(new Vector2(1, 0), 0.2f, walls));
    }

    /// <summary>
    /// Layer n is bit n, so [Walls, 3] gives 256 + 8 = 264. Everything sets all 32 bits, which is
    /// -1 as an int.
    /// </summary>
    [Theory]
    [InlineData("[Walls, 3]", (1 << 8) | (1 << 3))]
    [InlineData("Props", 1 << 9)]
    [InlineData("[]", 0)]
    [InlineData("Everything", -1)]
    public void A_layer_mask_is_written_as_layer_names_or_numbers(string yaml, int bits)
    {
        Load($"  - name: Avatar\n    components: [{{type: MaskHolder, colliderMask: {yaml}}}]\n");
        Assert.Equal(new LayerMask(bits), _world.Host.Get<MaskHolder>("Avatar").colliderMask);
    }

    [Theory]
    [InlineData("[Walls, Ghosts]", "unknown layer Ghosts")]
    [InlineData("[40]", "layer 40 is not between 0 and 31")]
    public void An_unknown_layer_in_a_mask_fails_with_the_line(string yaml, string problem)
    {
        // The mask stands on the fifth line of this text, which is the line the exception must
        // carry.
        _world.Scene("Bad", $"objects:\n  - name: Avatar\n    components:\n      - type: MaskHolder\n        colliderMask: {yaml}\n");
        _world.Host.Runtime.Layers.SetName(8, "Walls");
        var ex = Assert.Throws<DataException>(() => _world.Host.LoadScene("Bad"));
        Assert.Equal(5, ex.Line);
        Assert.Equal(problem, ex.Problem);
    }
}
