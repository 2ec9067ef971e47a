/*
 * Drives presses, drags and releases through the headless host and checks which collider hears of
 * them. Each test loads a scene with a camera at z = -10, acts at world points, then compares the
 * journal that the EventProbe components fill with "name:event" entries. The journal's order
 * matters as much as its content, since a press, its drags and its release must stay with one
 * collider. Other tests read the pointer's own state, such as the collider under it, without any
 * press.
 */
using System.Numerics;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Input;

public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// The blank last line leaves a line break at the end of the string, so the objects appended by
    /// Load begin on a line of their own.
    /// </summary>
    private const string CameraObject = """
        objects:
          - name: Camera
            tag: MainCamera
            position: [0, 0, -10]
            components: [{type: Camera}]

        """;

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private List<string> Journal => Probe.JournalOf(_world.Host.Runtime);

    /// <summary>
    /// The objects must be list items indented by two spaces, to continue the camera's list. One
    /// frame runs before the test acts, so frame counts are best taken after this call.
    /// </summary>
    private void Load(string objects)
    {
        _world.Scene("S", CameraObject + objects);
        _world.Host.LoadScene("S");
        _world.Host.Step();
    }

    // Two boxes side by side, A on the left and B on the right.
    private const string TwoBoxes = """
          - name: A
            position: [-2, 0, 0]
            components: [{type: BoxCollider2D}, {type: EventProbe}]
          - name: B
            position: [2, 0, 0]
            components: [{type: BoxCollider2D}, {type: EventProbe}]
        """;

    [Fact]
    public void A_press_on_A_released_over_B_is_released_on_A_only()
    {
        Load(TwoBoxes);
        var host = _world.Host;
        host.PressAt(new Vector3(-2, 0, 0));
        host.DragTo(new Vector3(2, 0, 0));
        host.Release();
        // The single DragTo is one held frame and so one drag; B stays silent although the pointer
        // ends on it.
        Assert.Equal(["A:press", "A:drag", "A:release"], Journal);
    }

    [Fact]
    public void A_press_that_began_on_nothing_releases_on_nothing()
    {
        Load(TwoBoxes);
        var host = _world.Host;
        // The boxes reach only 0.5 above and below y = 0, so (0, 3) is over neither.
        host.PressAt(new Vector3(0, 3, 0));
        host.DragTo(new Vector3(-2, 0, 0));
        host.Release();
        Assert.Empty(Journal);

        // The next press starts afresh.
        host.TapAt(new Vector3(-2, 0, 0));
        Assert.Equal(["A:press", "A:release"], Journal);
    }

    [Fact]
    public void Every_held_frame_after_the_press_brings_one_drag_and_the_pointer_can_be_read_in_the_world()
    {
        Load(TwoBoxes);
        var host = _world.Host;
        var seen = new List<Vector3>();
        host.PressAt(new Vector3(-2, 0, 0));
        // The pointer goes from (-1, 0.5) to (2, 2), off A's box from the start, yet the drags
        // still go to A.
        for (var i = 1; i <= 4; i++)
        {
            host.DragTo(new Vector3(-2 + i, 0.5f * i, 0));
            seen.Add(host.Runtime.Pointer.WorldPosition(10));
        }
        // The pointer rests during these two frames, and they still count as held: 4 moves and 2
        // rests give the 6 drags expected below.
        host.Step(2);
        host.Release();
        Assert.Equal(["A:press", "A:drag", "A:drag", "A:drag", "A:drag", "A:drag", "A:drag", "A:release"], Journal);
        // Depth is measured from the camera at z = -10.
        for (var i = 1; i <= 4; i++)
        {
            Assert.Equal(-2 + i, seen[i - 1].X, 3);
            Assert.Equal(0.5f * i, seen[i - 1].Y, 3);
            Assert.Equal(0, seen[i - 1].Z, 3);
        }
    }

    /// <summary>
    /// The ways a held collider can go away. The last one leaves the object active again, which
    /// shows that the press is dropped for good and not merely paused.
    /// </summary>
    public enum LossOfCollider
    {
        ObjectDeactivated,
        ColliderDisabled,
        ObjectDestroyed,
        SwitchedOffAndOnAgain,
    }

    [Theory]
    [InlineData(LossOfCollider.ObjectDeactivated)]
    [InlineData(LossOfCollider.ColliderDisabled)]
    [InlineData(LossOfCollider.ObjectDestroyed)]
    [InlineData(LossOfCollider.SwitchedOffAndOnAgain)]
    public void A_collider_lost_while_held_hears_nothing_more_of_that_press(LossOfCollider loss)
    {
        Load(TwoBoxes);
        var host = _world.Host;
        host.PressAt(new Vector3(-2, 0, 0));
        // This held frame brings the one drag in the expected journal; whatever comes after the
        // loss must add nothing.
        host.Step();
        var a = host.Find("A");
        switch (loss)
        {
            case LossOfCollider.ObjectDeactivated:
                a.SetActive(false);
                break;
            case LossOfCollider.ColliderDisabled:
                a.GetComponent<BoxCollider2D>()!.Enabled = false;
                break;
            case LossOfCollider.ObjectDestroyed:
                host.Runtime.Destroy(a);
                break;
            case LossOfCollider.SwitchedOffAndOnAgain:
                a.SetActive(false);
                a.SetActive(true);
                break;
        }
        // Two more held frames and a release give a wrongly kept press the chance to write a drag
        // or a release.
        host.Step(2);
        host.Release();
        Assert.Equal(["A:press", "A:drag"], Journal);
        Assert.Null(host.Runtime.Pointer.PressedCollider);
    }

    [Theory]
    // Sorting order decides before depth.
    [InlineData(1, 5f, 0, 0f, "A")]
    [InlineData(0, 0f, 1, 5f, "B")]
    // Same order: the nearer one (smaller z) wins.
    [InlineData(2, 1f, 2, -1f, "B")]
    [InlineData(2, -3f, 2, -1f, "A")]
    // Same order and depth: the one created last (later in the file) wins.
    [InlineData(0, 0f, 0, 0f, "B")]
    // No sprite renderer counts as order 0, above a negative order.
    [InlineData(-1, -5f, null, 0f, "B")]
    public void The_topmost_of_two_overlapping_colliders_gets_the_press(int? orderA, float zA, int? orderB, float zB, string winner)
    {
        // A null order leaves the renderer out altogether, which differs from order 0. An order of
        // 1 adds ", {type: SpriteRenderer, sortingOrder: 1}" to the component list.
        static string Renderer(int? order) => order is { } o ? $", {{type: SpriteRenderer, sortingOrder: {o}}}" : "";
        Load($$"""
              - name: A
                position: [0, 0, {{zA}}]
                components: [{type: BoxCollider2D, size: [2, 2]}, {type: EventProbe}{{Renderer(orderA)}}]
              - name: B
                position: [0.5, 0, {{zB}}]
                components: [{type: CircleCollider2D, radius: 1}, {type: EventProbe}{{Renderer(orderB)}}]
            """);
        // The point lies inside both shapes: A covers x from -1 to 1, B from -0.5 to 1.5. Only the
        // ordering rules can decide the winner.
        _world.Host.TapAt(new Vector3(0.25f, 0, 0));
        Assert.Equal([winner + ":press", winner + ":release"], Journal);
    }

    [Theory]
    // A box scaled by its parent: size 1 under scale 2 reaches 1 unit from the centre.
    [InlineData("BoxCollider2D", 0.9f, 0f, true)]
    [InlineData("BoxCollider2D", 1.1f, 0f, false)]
    // Rotated by 45 degrees: the corner direction reaches further than the edge.
    [InlineData("BoxCollider2D", 0f, 1.3f, true)]
    [InlineData("BoxCollider2D", 1.3f, 1.3f, false)]
    // A circle of radius 0.5 scaled by 2.
    [InlineData("CircleCollider2D", 0.7f, 0.7f, true)]
    [InlineData("CircleCollider2D", 0.75f, 0.75f, false)]
    public void Collider_shapes_follow_the_objects_scale_and_rotation(string type, float x, float y, bool hit)
    {
        // Only the box rows with a y other than 0 are turned. The turned box has corners about
        // 1.41 from the centre along the axes, so (0, 1.3) is inside, while (1.3, 1.3) lies about
        // 1.84 out towards an edge that is 1 away. The circle has a world radius of 1: (0.7, 0.7)
        // is 0.99 out, (0.75, 0.75) is 1.06.
        var rotation = type == "BoxCollider2D" && y != 0 ? 45 : 0;
        Load($$"""
              - name: Parent
                scale: 2
                children:
                  - name: Thing
                    rotation: {{rotation}}
                    components: [{type: {{type}} }, {type: EventProbe}]
            """);
        _world.Host.TapAt(new Vector3(x, y, 0));
        Assert.Equal(hit ? ["Thing:press", "Thing:release"] : [], Journal);
    }

    [Fact]
    public void A_3D_box_is_hit_where_it_shows_on_the_view_plane()
    {
        // A long box (4 deep in z) turned 90 degrees about y shows 4 wide and 1 tall.
        Load("""
              - name: Crate
                position: [0, 0, 2]
                rotation: [0, 90, 0]
                components: [{type: BoxCollider, size: [1, 1, 4]}, {type: EventProbe}]
              - name: Backdrop
                position: [0, 0, 1]
                components: [{type: BoxCollider2D, size: [10, 10]}, {type: EventProbe}]
            """);
        var host = _world.Host;
        host.TapAt(new Vector3(1.8f, 0, 0));
        host.TapAt(new Vector3(0, 0.8f, 0));
        // The crate's front face is at z = 1.5 (nearer than its centre), yet behind the backdrop at z = 1.
        Assert.Equal(["Backdrop:press", "Backdrop:release", "Backdrop:press", "Backdrop:release"], Journal);

        // Emptied so that the next comparison holds only the two taps below.
        Journal.Clear();
        // The backdrop now stands between the crate's front face at 1.5 and its centre at 2. The
        // crate wins at x = 1.8, so depth is taken from the face and not from the centre. At y =
        // 0.8 the tap passes above the crate, which reaches only 0.5 up, and lands on the
        // backdrop.
        host.Find("Backdrop").Position = new Vector3(0, 0, 1.75f);
        host.TapAt(new Vector3(1.8f, 0, 0));
        host.TapAt(new Vector3(0, 0.8f, 0));
        Assert.Equal(["Crate:press", "Crate:release", "Backdrop:press", "Backdrop:release"], Journal);
    }

    [Fact]
    public void Tap_by_path_aims_at_the_colliders_centre_through_the_real_click_path()
    {
        // Both colliders sit away from their objects, so aiming at the object's position would
        // miss. Book's centre is at (1 + 1 + 2, 1 + 0 + 1) = (4, 2), and Lamp's at (1 - 2 + 0, 1 +
        // 0 - 1) = (-1, 0).
        Load("""
              - name: Shelf
                position: [1, 1, 0]
                children:
                  - name: Book
                    position: [1, 0, 0]
                    components: [{type: BoxCollider2D, size: [0.5, 0.5], offset: [2, 1]}, {type: EventProbe}]
                  - name: Lamp
                    position: [-2, 0, 0]
                    components: [{type: BoxCollider, size: [0.5, 0.5, 0.5], center: [0, -1, 0]}, {type: EventProbe}]
            """);
        var host = _world.Host;
        var frame = host.Runtime.Time.FrameCount;
        host.Tap("Shelf/Book");
        host.Tap("Shelf/Lamp");
        Assert.Equal(["Book:press", "Book:release", "Lamp:press", "Lamp:release"], Journal);
        // A tap is a press frame and a release frame.
        Assert.Equal(frame + 4, host.Runtime.Time.FrameCount);
    }

    [Fact]
    public void The_collider_under_the_pointer_is_known_without_a_press()
    {
        Load(TwoBoxes);
        var host = _world.Host;
        // Only the position is set and no button goes down, so the journal must stay empty. The
        // point is off B's centre but within its half size of 0.5.
        host.Input.PointerPosition = host.ToScreen(new Vector3(2.3f, 0.2f, 0));
        host.Step();
        Assert.Equal("B", host.Runtime.Pointer.ColliderUnderPointer?.Object.Name);
        // The gap between the boxes, which end at x = -1.5 and x = 1.5.
        host.Input.PointerPosition = host.ToScreen(new Vector3(0, 0, 0));
        host.Step();
        Assert.Null(host.Runtime.Pointer.ColliderUnderPointer);
        Assert.Empty(Journal);
    }

    [Fact]
    public void A_claimed_press_reaches_no_collider()
    {
        Load(TwoBoxes);
        var host = _world.Host;
        // Kept in a variable because the same delegate must be passed to the removal; a second
        // lambda with the same text would not be equal to it.
        var claimLeftHalf = (Vector2 screen) => screen.X < host.Runtime.Screen.Width / 2f;
        host.Runtime.Pointer.AddPressClaimer(claimLeftHalf);
        host.TapAt(new Vector3(-2, 0, 0));
        host.TapAt(new Vector3(2, 0, 0));
        // The claimed tap leaves no release on A either, and the unclaimed right half works as
        // usual.
        Assert.Equal(["B:press", "B:release"], Journal);

        host.Runtime.Pointer.RemovePressClaimer(claimLeftHalf);
        host.TapAt(new Vector3(-2, 0, 0));
        Assert.Equal(["B:press", "B:release", "A:press", "A:release"], Journal);
    }
}
