/*
 * Pins the order in which the runtime calls the steps of a component: create, enable, first-frame,
 * fixed, per-frame, after-update, disable and destroy. The tests build objects from inline scene
 * or template text or in code, advance the host frame by frame, and compare the entries that Probe
 * components write to a journal. An entry reads "object:step", so a list of entries shows both the
 * order of objects and the order of steps. The journal keeps growing over a test, so some tests
 * clear it just before the frame they examine.
 */
using OddRoom.Engine.Core;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the objects or
    /// journal entries of another.
    /// </summary>
    private readonly TestWorld _world = new();

    // One fixed step per frame keeps the journals easy to read.
    public LifecycleTests() => _world.FrameTime = GameTime.FixedStep;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up by runtime on each read. Clearing the returned list also empties what later reads
    /// see, which the tests use to drop the entries of loading.
    /// </summary>
    private List<string> Journal => Probe.JournalOf(_world.Host.Runtime);

    [Fact]
    public void A_loaded_scene_creates_in_file_order_and_runs_first_frame_steps_before_any_per_frame_step()
    {
        _world.Scene("S", """
            objects:
              - name: A
                components: [{type: Probe}]
                children:
                  - name: A1
                    components: [{type: Probe}]
              - name: B
                components: [{type: Probe}]
            """);
        _world.Host.LoadScene("S");
        // Loading alone gets as far as the first-frame steps, with no call to Step. Create and
        // enable run as a pair per object, parent before child (A, A1, then B), and the
        // first-frame steps start only when the last object has been enabled.
        Assert.Equal(
            ["A:create", "A:enable", "A1:create", "A1:enable", "B:create", "B:enable", "A:first", "A1:first", "B:first"],
            Journal);

        Journal.Clear();
        _world.Host.Step();
        // The fixed step comes before the frame; after-update steps close it.
        Assert.Equal(["A:fixed", "A1:fixed", "B:fixed", "A:frame", "A1:frame", "B:frame", "A:late", "A1:late", "B:late"], Journal);
    }

    [Fact]
    public void An_inactive_object_gets_no_steps_until_it_first_becomes_active()
    {
        _world.Scene("S", """
            objects:
              - name: Sleeper
                active: false
                components: [{type: Probe}]
            """);
        var host = _world.Host;
        host.LoadScene("S");
        host.Step(3);
        Assert.Empty(Journal);

        host.Find("Sleeper").SetActive(true);
        // Both entries are there before any frame is stepped, so SetActive itself runs the delayed
        // create and enable steps.
        Assert.Equal(["Sleeper:create", "Sleeper:enable"], Journal);
        host.Step();
        // Fixed steps come before first-frame steps in a frame, so the first fixed step is in the next one.
        Assert.Equal(["Sleeper:create", "Sleeper:enable", "Sleeper:first", "Sleeper:frame", "Sleeper:late"], Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_stops_their_steps()
    {
        _world.Scene("S", """
            objects:
              - name: P
                children:
                  - name: C
                    components: [{type: Probe}]
            """);
        var host = _world.Host;
        host.LoadScene("S");
        host.Step();
        var child = host.Get<Probe>("P/C");
        var frames = child.Frames;

        // P has no component of its own, so the journal shows only what the change does to C.
        host.Find("P").SetActive(false);
        Assert.False(host.Find("P/C").ActiveInHierarchy);
        // The child's own flag stays true while its parent is off, and that is what lets it come
        // back when P is activated again.
        Assert.True(host.Find("P/C").ActiveSelf);
        Assert.Equal("C:disable", Journal[^1]);
        host.Step(2);
        Assert.Equal(frames, child.Frames);

        host.Find("P").SetActive(true);
        host.Step();
        // Enabled again, but the first-frame step never repeats.
        Assert.Equal(frames + 1, child.Frames);
        // The journal was not cleared in this test, so the single entry covers the time both
        // before and after the reactivation.
        Assert.Single(Journal, e => e == "C:first");
    }

    [Fact]
    public void A_disabled_component_is_created_but_gets_no_first_frame_until_enabled()
    {
        _world.Scene("S", """
            objects:
              - name: X
                components: [{type: Probe, enabled: false}]
            """);
        var host = _world.Host;
        host.LoadScene("S");
        host.Step();
        // Unlike an inactive object, a disabled component on an active object does get its create
        // step at load; enable and all later steps wait.
        Assert.Equal(["X:create"], Journal);

        host.Get<Probe>("X").Enabled = true;
        host.Step();
        // There is no X:fixed entry, because the fixed step of this frame had already passed when
        // the first-frame step ran.
        Assert.Equal(["X:create", "X:enable", "X:first", "X:frame", "X:late"], Journal);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_with_disable_then_destroy()
    {
        _world.Scene("S", """
            objects:
              - name: Doomed
                components: [{type: Probe}]
                children:
                  - name: Kid
                    components: [{type: Probe}]
              - name: Killer
                components: [{type: Probe}]
            """);
        var host = _world.Host;
        host.LoadScene("S");
        var doomed = host.Find("Doomed");
        // Killer stands last in the file, so Doomed and Kid have already had their per-frame step
        // when the mark is set. With Killer placed first, this test would not show that they are
        // still stepped in that frame.
        host.Get<Probe>("Killer").OnFrameAction = p => p.Runtime.Destroy(doomed);
        Journal.Clear();

        host.Step();
        Assert.True(doomed.IsDestroyed);
        Assert.Null(host.Runtime.FindByPath("Doomed"));
        // Still stepped in the frame it was marked (before the marking), then gone at the end.
        Assert.Equal(
            ["Doomed:fixed", "Kid:fixed", "Killer:fixed", "Doomed:frame", "Kid:frame", "Killer:frame", "Doomed:disable", "Kid:disable", "Doomed:destroy", "Kid:destroy"],
            Journal.Where(e => !e.EndsWith(":late", StringComparison.Ordinal)).ToList());
        // Needs its own check because the filter above would hide such an entry. The mark set
        // during the per-frame steps already keeps Doomed out of the after-update steps.
        Assert.DoesNotContain("Doomed:late", Journal);

        Journal.Clear();
        host.Step();
        Assert.DoesNotContain(Journal, e => e.StartsWith("Doomed", StringComparison.Ordinal) || e.StartsWith("Kid", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_destroyed_in_its_creation_step_never_gets_a_first_frame()
    {
        // The second copy of a singleton manager destroys itself at once.
        _world.Template("Manager", """
            name: Manager
            components: [{type: Probe}]
            """);
        var host = _world.Host;
        var template = host.Runtime.Templates.Get("Manager");
        var copy = host.Runtime.Instantiate(template);
        var probe = copy.GetComponent<Probe>()!;
        // Marked before any frame has begun, so the copy gets no fixed, first-frame, per-frame or
        // after-update step. The frame only carries out the pending disable and destroy.
        probe.Runtime.Destroy(copy);
        host.Step();
        Assert.Equal(["Manager:create", "Manager:enable", "Manager:disable", "Manager:destroy"], Journal);
    }

    [Fact]
    public void A_component_added_at_run_time_is_created_at_once()
    {
        var host = _world.Host;
        var obj = host.Runtime.CreateObject("Fresh");
        obj.AddComponent<Probe>();
        // AddComponent on an active object runs create and enable before it returns; the
        // first-frame step waits for the next frame.
        Assert.Equal(["Fresh:create", "Fresh:enable"], Journal);
        host.Step();
        Assert.Contains("Fresh:first", Journal);
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_with_its_stack_trace_and_the_frame_goes_on()
    {
        _world.Scene("S", """
            objects:
              - name: Bad
                components: [{type: Probe}]
              - name: Good
                components: [{type: Probe}]
            """);
        var host = _world.Host;
        host.LoadScene("S");
        // Bad comes before Good in the file, so Good's entries can appear only if the loop goes on
        // after the exception.
        host.Get<Probe>("Bad").OnFrameAction = _ => throw new InvalidOperationException("boom");
        Journal.Clear();
        host.Step();
        Assert.Contains("Good:frame", Journal);
        Assert.Contains("Good:late", Journal);
        // Exactly one line at error level is expected for the one throw, and it has to name the
        // component type, the object and the step.
        var error = Assert.Single(host.Log.Lines, l => l.Level == Logging.LogLevel.Error);
        Assert.Contains("Probe on Bad threw in its per-frame step", error.Text, StringComparison.Ordinal);
        Assert.Contains("boom", error.Text, StringComparison.Ordinal);
        // The throwing lambda is declared in this method, so its stack frame carries the method's
        // name. Finding that name proves that the trace was logged and not just the message.
        Assert.Contains(nameof(An_exception_in_a_step_is_logged_with_its_stack_trace_and_the_frame_goes_on), error.Text, StringComparison.Ordinal);
    }
}
