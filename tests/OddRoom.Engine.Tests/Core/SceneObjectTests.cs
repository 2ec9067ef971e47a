/*
 * Covers how scene objects hold rotation, placement and parentage, how they are looked up, and
 * which of them outlive a change of scene. The transform tests create objects in code and work
 * with numbers that can be checked by hand. The look-up and scene-change tests load scene text
 * and, where steps matter, read the Probe journal.
 */
using System.Numerics;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Core;

public sealed class SceneObjectTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The result lies from 0 up to but not including 360: -0.5 becomes 359.5, 360 becomes 0, and
    /// 765 loses two full turns to become 45.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(-0.5f, 359.5f)]
    [InlineData(360f, 0f)]
    [InlineData(720f + 45f, 45f)]
    [InlineData(270f, 270f)]
    [InlineData(359.99f, 359.99f)]
    public void Local_euler_angles_read_back_normalised_into_0_to_360(float set, float read)
    {
        var obj = _world.Host.Runtime.CreateObject("Knob");
        obj.LocalEulerAngles = new Vector3(0, set, set);
        // Compared without a tolerance, so the angle must not pick up rounding errors, as a trip
        // through a quaternion could cause.
        Assert.Equal(read, obj.LocalEulerAngles.Y);
        Assert.Equal(read, obj.LocalEulerAngles.Z);
    }

    [Fact]
    public void World_rotation_of_nested_z_turns_is_the_exact_sum()
    {
        var rt = _world.Host.Runtime;
        var parent = rt.CreateObject("P");
        var child = rt.CreateObject("C", parent);
        parent.LocalEulerAngles = new Vector3(0, 0, 200);
        child.LocalEulerAngles = new Vector3(0, 0, 250);
        // 200 + 250 = 450, which is 90 after one full turn is taken off.
        Assert.Equal(new Vector3(0, 0, 90), child.EulerAngles);

        // Setting the world angle has to solve for the local one: 10 - 200 = -190, which
        // normalises to 170.
        child.EulerAngles = new Vector3(0, 0, 10);
        Assert.Equal(170f, child.LocalEulerAngles.Z);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 120f, 300f)]
    public void Euler_angles_survive_a_trip_through_a_quaternion(float x, float y, float z)
    {
        var back = Angles.FromQuaternion(Angles.ToQuaternion(new Vector3(x, y, z)));
        // Same rotation: compare the effect on two axes rather than the numbers, which may differ by 360.
        var q1 = Angles.ToQuaternion(new Vector3(x, y, z));
        var q2 = Angles.ToQuaternion(back);
        // Two axes at right angles settle a rotation: if both X and Y land in the same place, Z
        // must as well.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY })
            Assert.True(Vector3.Distance(Vector3.Transform(axis, q1), Vector3.Transform(axis, q2)) < 1e-4f, $"{back}");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
    }

    [Fact]
    public void A_child_follows_its_parent_and_reparenting_keeps_the_world_placement()
    {
        var rt = _world.Host.Runtime;
        var parent = rt.CreateObject("P");
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = rt.CreateObject("C", parent);
        child.LocalPosition = new Vector3(1, 1, 0);
        // The child's offset is scaled by the parent before the parent's position is added: 10 + 1
        // * 2 = 12 and 0 + 1 * 2 = 2.
        Assert.Equal(new Vector3(12, 2, 0), child.Position);

        parent.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(2, 7, 0), child.Position);

        // With no parent the object becomes a scene root. Its local values are rewritten to hold
        // what the parent used to add, so the scale (2, 2, 1) moves into the child.
        child.SetParent(null);
        Assert.Equal(new Vector3(2, 7, 0), child.Position);
        Assert.Equal(new Vector3(2, 2, 1), child.LocalScale);
        Assert.Contains(child, rt.SceneRoots);
    }

    [Fact]
    public void Look_ups_search_self_then_parents_or_children_and_find_by_tag()
    {
        _world.Scene("S", """
            objects:
              - name: Top
                components: [{type: FieldProbe}]
                children:
                  - name: Mid
                    tag: Marker
                    children:
                      - name: Low
                        components: [{type: Probe}]
                  - name: Off
                    active: false
                    tag: Hidden
                    components: [{type: Probe}]
            """);
        var host = _world.Host;
        host.LoadScene("S");
        var low = host.Find("Top/Mid/Low");
        // Neither Low nor Mid has a FieldProbe, so the search climbs two levels to Top.
        Assert.Same(host.Get<FieldProbe>("Top"), low.GetComponentInParent<FieldProbe>());
        // Top has no Probe itself, so the search goes down to Low. The Probe on Off counts only
        // when inactive objects are asked for, which is why the counts below go from one to two.
        Assert.Same(low.GetComponent<Probe>(), host.Find("Top").GetComponentInChildren<Probe>());
        Assert.Single(host.Find("Top").GetComponentsInChildren<Probe>());
        Assert.Equal(2, host.Find("Top").GetComponentsInChildren<Probe>(includeInactive: true).Count);
        Assert.Same(host.Find("Top/Mid"), host.Runtime.FindWithTag("Marker"));
        // The tag exists in the scene, but look-up by tag passes over inactive objects.
        Assert.Null(host.Runtime.FindWithTag("Hidden"));
        Assert.Single(host.Runtime.FindAll<Probe>());
        Assert.Equal(2, host.Runtime.FindAll<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_scene_replacement_and_others_are_destroyed()
    {
        _world.Scene("One", """
            objects:
              - name: Keeper
                components: [{type: Probe}]
              - name: Local
                components: [{type: Probe}]
            """);
        _world.Scene("Two", """
            objects:
              - name: Newcomer
                components: [{type: Probe}]
            """);
        var host = _world.Host;
        host.LoadScene("One");
        var keeper = host.Find("Keeper");
        // Must come before the load, since the change of scene destroys the objects that are not
        // kept.
        host.Runtime.KeepAcrossLoads(keeper);
        var journal = Probe.JournalOf(host.Runtime);
        journal.Clear();

        host.Runtime.Scenes.Load("Two");
        // The results of the load are checked only after a full frame, not straight after the call
        // to Load.
        host.Step();

        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, host.Find("Keeper"));
        Assert.Null(host.Runtime.FindByPath("Local"));
        Assert.Contains("Local:destroy", journal);
        Assert.DoesNotContain("Keeper:destroy", journal);
        Assert.Equal("Two", host.Runtime.Scenes.CurrentSceneName);
        // Gives the new scene one more frame. The journal is not cleared in between, so the
        // entries below may come from either of the two frames.
        host.Step();
        Assert.Contains("Keeper:frame", journal);
        Assert.Contains("Newcomer:frame", journal);
    }
}
