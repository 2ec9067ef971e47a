/*
 * Drops bodies onto shelves and floors and checks where they come to rest, that they then stay
 * exactly still, and that they fall again when the support goes. Most tests load a scene from
 * text, let the host run for some seconds and compare a height with the sum of the shapes' half
 * heights; one builds its objects in code from seeded random numbers. Positions are read from the
 * objects, as physics writes its results back to them.
 */
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Physics;

public sealed class RigidBodyTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private List<string> Journal => Probe.JournalOf(_world.Host.Runtime);

    private void Load(string objects)
    {
        // The scene goes in before Host is first used, because the host reads the scene catalogue
        // when it starts.
        _world.Scene("S", "objects:\n" + objects);
        _world.Host.LoadScene("S");
    }

    /// <summary>
    /// The rest height is the shelf's half height plus the distance from the bone's centre to the
    /// underside of its collider. The first two rows give 0.1 + 0.25 = 0.35. In the third the shelf
    /// is 0.2 * 2 = 0.4 tall, so 0.2 + 0.25 = 0.45. In the last the offset lowers the collider by
    /// another 0.25: 0.1 + 0.25 + 0.25 = 0.6.
    /// </summary>
    [Theory]
    // Bone object's scale and components, shelf's scale and components, where the bone's centre comes to rest.
    [InlineData("1", "{type: BoxCollider2D, size: [0.5, 0.5]}, {type: RigidBody2D}", "1", "{type: BoxCollider2D, size: [4, 0.2]}", 0.35f)]
    [InlineData("1", "{type: CircleCollider2D, radius: 0.25}, {type: RigidBody2D}", "1", "{type: BoxCollider2D, size: [4, 0.2]}", 0.35f)]
    // Sizes scale with the objects: a 1-unit box at half scale on a shelf stretched to 0.4 tall.
    [InlineData("0.5", "{type: BoxCollider2D}, {type: RigidBody2D}", "[1, 2, 1]", "{type: BoxCollider2D, size: [4, 0.2]}", 0.45f)]
    // A shelf with a static body, and a bone dropped off-centre with an offset collider.
    [InlineData("1", "{type: BoxCollider2D, size: [0.5, 0.5], offset: [0, -0.25]}, {type: RigidBody2D}", "1", "{type: BoxCollider2D, size: [4, 0.2]}, {type: RigidBody2D, bodyType: Static}", 0.6f)]
    public void A_dropped_body_lands_on_a_static_box_within_a_second_and_then_lies_perfectly_still(
        string boneScale, string boneComponents, string shelfScale, string shelfComponents, float restY)
    {
        Load($$"""
              - name: Shelf
                tag: Shelf
                scale: {{shelfScale}}
                components: [{{shelfComponents}}, {type: EventProbe}]
              - name: Bone
                tag: Bone
                position: [0.7, 3, 0]
                scale: {{boneScale}}
                components: [{{boneComponents}}, {type: EventProbe}]
            """);
        var host = _world.Host;
        var bone = host.Find("Bone");
        var body = bone.GetComponent<RigidBody2D>()!;

        // The longest fall, 2.65 units, takes about 0.74 seconds at 9.81 units per second squared,
        // which leaves time to settle.
        host.StepSeconds(1);
        Assert.Equal(restY, bone.Position.Y, 0.005f);
        Assert.Equal(0.7f, bone.Position.X, 1e-5f);
        Assert.True(body.IsResting);

        // From here on the position is compared without tolerance after each frame, so even a
        // change in the last float digit fails.
        var rest = bone.Position;
        for (var i = 0; i < 180; i++)
        {
            host.Step();
            Assert.Equal(rest, bone.Position);
        }
        Assert.Equal(Vector2.Zero, body.Velocity);
        // One line for each side: three seconds of lying on the shelf must not report the
        // collision again.
        Assert.Equal(["Bone:collision:Shelf", "Shelf:collision:Bone"], Journal.Order());
    }

    [Fact]
    public void Resting_bodies_stay_exactly_still_also_far_from_the_origin_under_scaled_parents()
    {
        // Rounding in the push out of the shelf would make bodies tremble by a few float steps;
        // a seeded spread of rooms, shelves and bones shows it where the fixed cases do not.
        var host = _world.Host;
        var runtime = host.Runtime;
        // The fixed seed makes each run build the same rooms, so a failure can be repeated by its
        // room number.
        var rng = new Random(7);
        var moving = new List<string>();
        for (var k = 0; k < 60; k++)
        {
            var room = runtime.CreateObject("Room" + k);
            room.Position = new Vector3(Next(-500, 500), Next(-500, 500), 0);
            // The room's scale multiplies the sizes and distances of its children, so a bone has
            // its own scale and its parent's applied together.
            room.LocalScale = new Vector3(Next(0.3f, 2.3f), Next(0.3f, 2.3f), 1);
            var shelf = runtime.CreateObject("Shelf", room);
            shelf.LocalPosition = new Vector3(Next(0, 1), Next(0, 1), 0);
            shelf.AddComponent<BoxCollider2D>().Size = new Vector2(6, Next(0.05f, 1));
            var bone = runtime.CreateObject("Bone", room);
            bone.LocalPosition = shelf.LocalPosition + new Vector3(Next(0, 1), Next(1.5f, 2.5f), 0);
            bone.LocalScale = new Vector3(Next(0.3f, 1.3f), Next(0.3f, 1.3f), 1);
            // Even rooms test a box, odd rooms a circle.
            if (k % 2 == 0) bone.AddComponent<BoxCollider2D>().Size = new Vector2(Next(0.1f, 1.1f), Next(0.1f, 1.1f));
            else bone.AddComponent<CircleCollider2D>().Radius = Next(0.05f, 0.55f);
            var body = bone.AddComponent<RigidBody2D>();

            // The bone starts at most 2.5 local units above the shelf's centre, or 5.75 units at
            // the largest room scale. That fall takes about 1.1 seconds, so 1.5 are enough to come
            // to rest.
            host.StepSeconds(1.5);
            Assert.True(body.IsResting, $"room {k}: the bone has not come to rest");
            var rest = bone.Position;
            host.Step(100);
            // Collected instead of asserted at once, so a single run lists all the rooms whose
            // bone moved.
            if (bone.Position != rest) moving.Add($"room {k}: {rest} became {bone.Position}");
            // The room goes before the next one is built, so that rooms placed close together do
            // not disturb each other.
            runtime.Destroy(room);
        }
        Assert.Empty(moving);

        // Each call takes the next number from the shared generator, so adding, removing or
        // reordering calls changes all the rooms after it.
        float Next(float min, float max) => min + (float)rng.NextDouble() * (max - min);
    }

    [Fact]
    public void A_body_carries_the_colliders_of_its_children()
    {
        Load("""
              - name: Shelf
                components: [{type: BoxCollider2D, size: [4, 0.2]}]
              - name: Bone
                position: [0, 2, 0]
                components: [{type: RigidBody2D}]
                children:
                  - name: Shape
                    position: [0, -0.5, 0]
                    components: [{type: CircleCollider2D, radius: 0.25}]
            """);
        _world.Host.StepSeconds(1);
        // The circle's centre is 0.5 below the bone and its radius is 0.25, so the bone rests at
        // 0.1 + 0.5 + 0.25 = 0.85. The bone has no collider of its own; without the child's it
        // would fall past the shelf.
        Assert.Equal(0.85f, _world.Host.Find("Bone").Position.Y, 0.005f);
    }

    [Fact]
    public void A_fast_fall_does_not_pass_through_a_thin_shelf()
    {
        Load("""
              - name: Shelf
                components: [{type: BoxCollider2D, size: [4, 0.02]}]
              - name: Pebble
                position: [0, 25, 0]
                components: [{type: BoxCollider2D, size: [0.1, 0.1]}, {type: RigidBody2D}]
            """);
        // It arrives at over 20 units per second: 0.4 units per fixed step, four times its own size.
        _world.Host.StepSeconds(3);
        // Half the shelf plus half the pebble: 0.01 + 0.05. Together the two are only 0.12 tall,
        // so comparing positions at the ends of a 0.4 step could miss the shelf altogether.
        Assert.Equal(0.06f, _world.Host.Find("Pebble").Position.Y, 0.002f);
    }

    [Fact]
    public void A_resting_body_falls_again_when_its_support_goes()
    {
        Load("""
              - name: Shelf
                components: [{type: BoxCollider2D, size: [4, 0.2]}]
              - name: Floor
                position: [0, -3, 0]
                components: [{type: BoxCollider2D, size: [4, 0.2]}]
              - name: Bone
                position: [0, 1, 0]
                components: [{type: BoxCollider2D, size: [0.5, 0.5]}, {type: RigidBody2D}]
            """);
        var host = _world.Host;
        host.StepSeconds(1);
        Assert.Equal(0.35f, host.Find("Bone").Position.Y, 0.005f);
        // The bone is at rest by now, so losing the shelf has to set it moving again. It lands on
        // the floor at -3 + 0.1 + 0.25 = -2.65, a fall of 3 units that takes about 0.8 seconds.
        host.Find("Shelf").SetActive(false);
        host.StepSeconds(1.5);
        Assert.Equal(-2.65f, host.Find("Bone").Position.Y, 0.005f);
    }

    /// <summary>
    /// All rows have the same velocity and gravity scale in the scene; the static body ignores
    /// both.
    /// </summary>
    [Theory]
    // Half gravity: a dynamic body falls g/4 in the first second; kinematic ones only follow their velocity.
    [InlineData(BodyType.Dynamic, 1f, -2.4525f)]
    [InlineData(BodyType.Kinematic, 1f, 0f)]
    [InlineData(BodyType.Static, 0f, 0f)]
    public void Each_kind_of_body_moves_in_its_own_way_in_free_space(BodyType type, float expectedX, float expectedY)
    {
        Load($$"""
              - name: Thing
                components: [{type: CircleCollider2D}, {type: RigidBody2D, bodyType: {{type}}, gravityScale: 0.5, velocity: [1, 0]}]
            """);
        var host = _world.Host;
        // With one fixed step of 0.02 seconds per frame, 50 frames are exactly the one second that
        // the expected values are worked out for.
        host.FrameTime = GameTime.FixedStep;
        host.Step(50);
        var p = host.Find("Thing").Position;
        Assert.Equal(expectedX, p.X, 0.01f);
        // Stepped integration lands a little off the exact curve; within a step's worth.
        Assert.Equal(expectedY, p.Y, 0.06f);
    }

    [Fact]
    public void Dynamic_bodies_stack_instead_of_sinking_into_each_other()
    {
        Load("""
              - name: Floor
                components: [{type: BoxCollider2D, size: [4, 0.2]}]
              - name: Lower
                position: [0, 1, 0]
                components: [{type: BoxCollider2D, size: [0.5, 0.5]}, {type: RigidBody2D}]
              - name: Upper
                position: [0.1, 2, 0]
                components: [{type: BoxCollider2D, size: [0.5, 0.5]}, {type: RigidBody2D}]
            """);
        var host = _world.Host;
        host.StepSeconds(2);
        // The lower box rests at 0.35 as if it were alone, and the upper one a full box height of
        // 0.5 above it. The upper box gets twice the tolerance, as it rests on a body and not on
        // the floor itself.
        Assert.Equal(0.35f, host.Find("Lower").Position.Y, 0.01f);
        Assert.Equal(0.85f, host.Find("Upper").Position.Y, 0.02f);
    }
}
