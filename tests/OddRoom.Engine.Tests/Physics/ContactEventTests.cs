/*
 * Builds small scenes from text, moves their objects by setting positions, and checks which
 * contact events the physics steps report. Each test calls Load, then alternates position changes
 * with host.Step and compares Journal, the lines written by the EventProbe components of the same
 * runtime. A contact line names the listener, the kind of event and the other object: by name for
 * a trigger, by tag for a collision. Since a frame lasts one fixed step, a test decides exactly
 * which positions physics gets to see.
 */
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Physics;

/// <summary>Follows the pointer while dragged, 10 units in front of the camera, as the pot's ingredients do.</summary>
public sealed class FollowPointer : Component, Engine.Input.IPointerDragReceiver
{
    /// <summary>
    /// With the camera at z = -10, as in the pot test, a depth of 10 puts the object on the plane z
    /// = 0, where the colliders are.
    /// </summary>
    public void OnPointerDrag() => Object.Position = Runtime.Pointer.WorldPosition(10);
}

public sealed class ContactEventTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no scene or journal carries over
    /// from one test to the next.
    /// </summary>
    private readonly TestWorld _world = new();

    // One fixed step per frame: each Step is one physics step.
    public ContactEventTests() => _world.FrameTime = GameTime.FixedStep;

    public void Dispose() => _world.Dispose();

    private List<string> Journal => Probe.JournalOf(_world.Host.Runtime);

    private void Load(string objects)
    {
        // The scene has to be registered before Host is first used, because the host reads the
        // scene catalogue when it starts. The callers' raw strings are indented two columns deeper
        // than their closing quotes, so every item keeps two spaces under "objects:".
        _world.Scene("S", "objects:\n" + objects);
        _world.Host.LoadScene("S");
    }

    [Fact]
    public void Moving_an_object_by_its_position_into_a_trigger_tells_both_once_per_entry()
    {
        Load("""
              - name: Cell
                components: [{type: BoxCollider2D, isTrigger: true}, {type: EventProbe}]
              - name: Flower
                position: [3, 0, 0]
                components: [{type: BoxCollider2D, size: [0.5, 0.5]}, {type: EventProbe}]
            """);
        var host = _world.Host;
        var flower = host.Find("Flower");
        // The flower starts at 2.75 and the cell ends at 0.5, so the first steps must stay silent.
        host.Step(2);
        Assert.Empty(Journal);

        // The flower now spans -0.05 to 0.45, within the cell's -0.5 to 0.5. The next move keeps
        // it inside, so ten steps in contact give one line for each side. The journal is compared
        // unsorted, which also fixes who hears first.
        flower.Position = new Vector3(0.2f, 0, 0);
        host.Step(5);
        flower.Position = new Vector3(-0.2f, 0.1f, 0);
        host.Step(5);
        Assert.Equal(["Cell:trigger:Flower", "Flower:trigger:Cell"], Journal);

        // Out and in again is a second entry.
        flower.Position = new Vector3(3, 0, 0);
        // Gives physics a step in which the two are apart; the second entry rests on it.
        host.Step();
        flower.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(["Cell:trigger:Flower", "Flower:trigger:Cell", "Cell:trigger:Flower", "Flower:trigger:Cell"], Journal);
    }

    [Fact]
    public void A_trigger_switched_off_and_on_while_overlapping_is_entered_again()
    {
        Load("""
              - name: Fire
                components: [{type: CircleCollider2D, isTrigger: true}, {type: EventProbe}]
              - name: Avatar
                components: [{type: CircleCollider2D, radius: 0.3}]
            """);
        var host = _world.Host;
        host.Step();
        var trigger = host.Find("Fire").GetComponent<CircleCollider2D>()!;
        // Here the overlap ends without any movement. The step with the collider off lets the
        // contact lapse, and the three steps after switching it on add one line, not three. Avatar
        // has no probe, so only Fire writes.
        trigger.Enabled = false;
        host.Step();
        trigger.Enabled = true;
        host.Step(3);
        Assert.Equal(["Fire:trigger:Avatar", "Fire:trigger:Avatar"], Journal);
    }

    /// <summary>
    /// The rows vary what carries the mover (nothing, a kinematic body, a dynamic body) and which
    /// side is the trigger (the target, both, or the mover alone). The dynamic body has no gravity,
    /// or it would fall away between the moves.
    /// </summary>
    [Theory]
    // Mover's collider and body, target's collider; the mover steps into the target in whole cells.
    [InlineData("{type: BoxCollider2D, size: [0.8, 0.8]}", "", "{type: BoxCollider2D, isTrigger: true}")]
    [InlineData("{type: BoxCollider2D, size: [0.8, 0.8]}", "{type: RigidBody2D, bodyType: Kinematic}", "{type: BoxCollider2D, isTrigger: true}")]
    [InlineData("{type: CircleCollider2D, radius: 0.4}", "{type: RigidBody2D, gravityScale: 0}", "{type: CircleCollider2D, isTrigger: true}")]
    [InlineData("{type: CircleCollider2D, radius: 0.4, isTrigger: true}", "{type: RigidBody2D, bodyType: Kinematic}", "{type: BoxCollider2D, isTrigger: true}")]
    [InlineData("{type: BoxCollider2D, size: [0.8, 0.8], isTrigger: true}", "", "{type: BoxCollider2D}")]
    public void Position_driven_movement_enters_triggers_whatever_carries_the_collider(string moverCollider, string moverBody, string targetCollider)
    {
        // The comma comes with the body, so a row without one still gives a valid component list.
        var body = moverBody.Length > 0 ? ", " + moverBody : "";
        Load($$"""
              - name: Potion
                position: [2, 0, 0]
                components: [{{targetCollider}}, {type: EventProbe}]
              - name: Avatar
                components: [{{moverCollider}}{{body}}, {type: EventProbe}]
            """);
        var host = _world.Host;
        var avatar = host.Find("Avatar");
        host.Step();
        avatar.Position = new Vector3(1, 0, 0);
        host.Step();
        // At x = 1 the mover reaches 1.4, while a box potion begins at 1.5: neighbours in the
        // grid, but not in contact.
        Assert.Empty(Journal);
        avatar.Position = new Vector3(2, 0, 0);
        host.Step(3);
        // Sorted, because this test does not care which of the two hears first.
        Assert.Equal(["Avatar:trigger:Potion", "Potion:trigger:Avatar"], Journal.Order());
    }

    [Fact]
    public void Touching_a_trigger_edge_to_edge_is_not_entering_it()
    {
        // Flowers as wide as their cells stand edge to edge with the neighbouring cells.
        Load("""
              - name: Cell0
                position: [0, 0, 0]
                components: [{type: BoxCollider2D, isTrigger: true}, {type: EventProbe}]
              - name: Cell1
                position: [1, 0, 0]
                components: [{type: BoxCollider2D, isTrigger: true}, {type: EventProbe}]
              - name: Cell2
                position: [2, 0, 0]
                components: [{type: BoxCollider2D, isTrigger: true}, {type: EventProbe}]
              - name: Flower
                position: [1, 0, 0]
                components: [{type: BoxCollider2D}]
            """);
        _world.Host.Step(2);
        // The cells share only the edges x = 0.5 and x = 1.5 with the flower and with each other,
        // so an entry needs some depth of overlap. This differs from OverlapCircle, for which
        // touching counts.
        Assert.Equal(["Cell1:trigger:Flower"], Journal);
    }

    [Fact]
    public void Collision_begin_tells_both_objects_once_with_the_others_tag()
    {
        // An ingredient dragged into the pot by position, carried by a kinematic body.
        Load("""
              - name: PotInside
                tag: PotCollider
                components: [{type: BoxCollider2D, size: [2, 1]}, {type: EventProbe}]
              - name: Mushroom
                tag: Ingredient
                position: [0, 3, 0]
                components: [{type: BoxCollider2D, size: [0.5, 0.5]}, {type: RigidBody2D, bodyType: Kinematic}, {type: EventProbe}]
            """);
        var host = _world.Host;
        var mushroom = host.Find("Mushroom");
        host.Step(2);
        // The pot's top is at 0.5 and the mushroom reaches 0.25 below its centre, so their edges
        // meet at y = 0.75 and they overlap from y = 0.5 on. The remaining moves and the five
        // steps after them happen inside the pot and must add no lines.
        for (var y = 2.5f; y >= 0; y -= 0.25f)
        {
            mushroom.Position = new Vector3(0, y, 0);
            host.Step();
        }
        host.Step(5);
        Assert.Equal(["Mushroom:collision:PotCollider", "PotInside:collision:Ingredient"], Journal.Order());
    }

    [Fact]
    public void An_ingredient_dragged_by_the_pointer_into_the_pot_collides_with_it()
    {
        Load("""
              - name: Camera
                tag: MainCamera
                position: [0, 0, -10]
                components: [{type: Camera}]
              - name: PotInside
                tag: PotCollider
                position: [0, -2, 0]
                components: [{type: BoxCollider2D, size: [2, 1]}, {type: EventProbe}]
              - name: Star
                tag: Ingredient
                position: [3, 2, 0]
                components: [{type: CircleCollider2D, radius: 0.3}, {type: RigidBody2D, bodyType: Kinematic}, {type: FollowPointer}, {type: EventProbe}]
            """);
        var host = _world.Host;
        host.Press("Star");
        // Eight equal moves from (3, 2) to (0, -2); the fourth ends at (1.5, 0). The test calls no
        // Step itself, so DragTo has to run the frames in which the contact is found.
        for (var i = 1; i <= 8; i++) host.DragTo(new Vector3(3 - 3 * i / 8f, 2 - 4 * i / 8f, 0));
        // The star ends where the pointer is: the collision does not push a kinematic body back
        // out of the pot.
        Assert.True(Vector3.Distance(new Vector3(0, -2, 0), host.Find("Star").Position) < 1e-4f);
        Assert.Equal(8, Journal.Count(e => e == "Star:drag"));
        // The drag lines are counted above and left out here, so the rest can be compared as a
        // whole.
        Assert.Equal(["PotInside:collision:Ingredient", "Star:collision:PotCollider", "Star:press"], Journal.Where(e => e != "Star:drag").Order());
    }

    [Fact]
    public void Solid_colliders_that_no_body_carries_never_report_a_collision()
    {
        Load("""
              - name: Wall
                components: [{type: BoxCollider2D}, {type: EventProbe}]
              - name: Crate
                components: [{type: BoxCollider2D}, {type: EventProbe}]
            """);
        var host = _world.Host;
        // Both boxes start at the origin and overlap from the first step. Solid colliders need a
        // body on one side to report a collision, whereas the first test shows that a trigger
        // needs none.
        host.Step(3);
        host.Find("Crate").Position = new Vector3(0.3f, 0, 0);
        host.Step(3);
        Assert.Empty(Journal);
    }

    [Fact]
    public void An_object_destroyed_by_its_contact_still_lets_the_other_hear_it_and_meets_nothing_more()
    {
        Load("""
              - name: Pot
                tag: PotCollider
                components: [{type: BoxCollider2D, isTrigger: true}, {type: EventProbe}]
              - name: Lid
                tag: Lid
                position: [0.2, 0, 0]
                components: [{type: BoxCollider2D, isTrigger: true}, {type: EventProbe}]
              - name: Star
                position: [5, 0, 0]
                components: [{type: CircleCollider2D, radius: 0.2}, {type: EventProbe}]
            """);
        var host = _world.Host;
        // Destroys the star from within its own contact callback, while the lid or the pot may
        // still have to be told.
        host.Get<EventProbe>("Star").OnContact = (probe, _) => probe.Runtime.Destroy(probe.Object);
        host.Step();
        // Pot and Lid overlap each other from the start; the step and the clearing drop whatever
        // that contact wrote, so only the star's lines are counted.
        Journal.Clear();
        host.Find("Star").Position = new Vector3(0.1f, 0, 0);
        host.Step(3);
        // The star met both triggers in one step and went away at its first contact; both triggers heard of it.
        Assert.Equal(3, Journal.Count);
        // Either trigger may be the first one met, so only the start of the line is checked.
        Assert.Single(Journal, e => e.StartsWith("Star:trigger:", StringComparison.Ordinal));
        Assert.Contains("Pot:trigger:Star", Journal);
        Assert.Contains("Lid:trigger:Star", Journal);
    }
}
