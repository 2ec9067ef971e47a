using System.Numerics;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Input;

/// <summary>Polygon outlines take taps where they are drawn, notches and all; physics does not see them.</summary>
public sealed class PolygonColliderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private List<string> Journal => Probe.JournalOf(_world.Host.Runtime);

    private void Load(string objects)
    {
        _world.Scene("S", """
            objects:
              - name: Camera
                tag: MainCamera
                position: [0, 0, -10]
                components: [{type: Camera}]

            """ + objects);
        _world.Host.LoadScene("S");
        _world.Host.Step();
    }

    // A "U" two units wide and tall with a notch 1 wide and 1 deep in its top, over a big box
    // behind it, under a parent that moves it right by 1, doubles it and turns it by 90 degrees.
    private const string UOverBackdrop = """
          - name: Backdrop
            components: [{type: BoxCollider2D, size: [20, 20]}, {type: EventProbe}]
          - name: Parent
            position: [1, 0, 0]
            scale: 2
            rotation: 90
            children:
              - name: U
                components:
                  - {type: SpriteRenderer, sortingOrder: 5}
                  - {type: PolygonCollider2D, offset: [0.1, 0], points: [[-1, -1], [1, -1], [1, 1], [0.5, 1], [0.5, 0], [-0.5, 0], [-0.5, 1], [-1, 1]]}
                  - {type: EventProbe}
        """;

    [Theory]
    // Local (x, y) of the U becomes world (1 - 2y, 2x + 0.2): the turn maps x to y and y to -x.
    // The bottom bar, the two arms, a corner on the edge: the U.
    [InlineData(0.0f, -0.5f, "U")]
    [InlineData(-0.75f, 0.5f, "U")]
    [InlineData(0.75f, 0.5f, "U")]
    [InlineData(1.0f, 1.0f, "U")]
    // The notch between the arms and the space beyond the outline: what lies behind.
    [InlineData(0.0f, 0.5f, "Backdrop")]
    [InlineData(0.0f, 1.2f, "Backdrop")]
    [InlineData(1.3f, 0.0f, "Backdrop")]
    public void A_tap_hits_the_outline_where_it_is_drawn_and_passes_through_its_notch(float x, float y, string winner)
    {
        Load(UOverBackdrop);
        var world = new Vector3(1 - 2 * y, 2 * (x + 0.1f), 0);
        _world.Host.TapAt(world);
        Assert.Equal([winner + ":press", winner + ":release"], Journal);
    }

    [Fact]
    public void Two_outlines_on_one_object_both_take_its_taps_and_the_bounds_hold_them()
    {
        Load("""
              - name: Feet
                position: [0, 1, 0]
                components:
                  - {type: PolygonCollider2D, points: [[-3, 0], [-1, 0], [-1, 1], [-3, 1]]}
                  - {type: PolygonCollider2D, points: [[1, 0], [3, 0], [2, 1]]}
                  - {type: EventProbe}
            """);
        var host = _world.Host;
        host.TapAt(new Vector3(-2, 1.5f, 0));
        host.TapAt(new Vector3(2, 1.3f, 0));
        host.TapAt(new Vector3(0, 1.5f, 0));
        host.TapAt(new Vector3(2.8f, 1.9f, 0));
        Assert.Equal(["Feet:press", "Feet:release", "Feet:press", "Feet:release"], Journal);

        var second = host.Find("Feet").GetComponents<PolygonCollider2D>().Last();
        Assert.Equal(new Vector3(2, 1.5f, 0), second.Bounds.Center);
        Assert.Equal(new Vector3(2, 1, 0), second.Bounds.Size);
    }

    [Fact]
    public void An_outline_with_fewer_than_three_corners_is_hit_nowhere()
    {
        Load("""
              - name: Line
                components: [{type: PolygonCollider2D, points: [[-1, 0], [1, 0]]}, {type: EventProbe}]
            """);
        _world.Host.TapAt(Vector3.Zero);
        Assert.Empty(Journal);
    }

    [Fact]
    public void Physics_does_not_see_an_outline_a_falling_body_passes_through()
    {
        Load("""
              - name: Floor
                position: [0, -1, 0]
                components: [{type: PolygonCollider2D, points: [[-5, -0.5], [5, -0.5], [5, 0.5], [-5, 0.5]]}]
              - name: Ball
                position: [0, 1, 0]
                components: [{type: RigidBody2D}, {type: CircleCollider2D, radius: 0.25}]
            """);
        _world.Host.StepSeconds(1);
        Assert.True(_world.Host.Find("Ball").Position.Y < -2, "the ball should have fallen through");
        Assert.Null(_world.Host.Runtime.Physics.OverlapCircle(new Vector2(0, -1), 0.2f));
    }
}
