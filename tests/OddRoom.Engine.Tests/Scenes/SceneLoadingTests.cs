/*
 * Checks when scene loads take effect, for direct and asynchronous loads, overlapping loads and
 * unknown names. The constructor writes three scenes that differ only in the name of their marker
 * object and starts in A. Tests request a load, either from outside or from a probe's frame
 * callback, then step the host and look at the current scene, the handle and the probes' journal.
 */
using OddRoom.Engine.Scenes;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public SceneLoadingTests()
    {
        foreach (var name in new[] { "A", "B", "C" })
        {
            // With two dollar signs only double braces are filled in, so the single braces stay as
            // YAML.
            _world.Scene(name, $$"""
                objects:
                  - name: Marker{{name}}
                    components: [{type: Probe}]
                """);
        }
        _world.Host.LoadScene("A");
    }

    public void Dispose() => _world.Dispose();

    private string Current => _world.Host.Runtime.Scenes.CurrentSceneName;

    [Fact]
    public void A_direct_load_replaces_the_scene_at_the_end_of_the_same_frame()
    {
        var host = _world.Host;
        var probe = host.Get<Probe>("MarkerA");
        var seenDuringFrame = "";
        // The callback runs in the middle of the frame, where the old scene must still be current
        // even after Load has returned.
        probe.OnFrameAction = p =>
        {
            p.Runtime.Scenes.Load("B");
            seenDuringFrame = p.Runtime.Scenes.CurrentSceneName;
        };
        host.Step();
        Assert.Equal("A", seenDuringFrame);
        Assert.Equal("B", Current);
        Assert.NotNull(host.Runtime.FindByPath("MarkerB"));
        // The new scene is set up before it is drawn.
        Assert.Contains("MarkerB:first", Probe.JournalOf(host.Runtime));
    }

    [Fact]
    public void An_async_load_completes_after_at_least_one_frame()
    {
        var host = _world.Host;
        var handle = host.Runtime.Scenes.LoadAsync("B");
        Assert.False(handle.IsDone);
        Assert.Equal("A", Current);
        host.Step();
        Assert.True(handle.IsDone);
        Assert.False(handle.IsSuperseded);
        Assert.Equal("B", Current);
    }

    [Fact]
    public void An_async_load_started_inside_a_frame_does_not_complete_in_that_frame()
    {
        var host = _world.Host;
        SceneLoadHandle? handle = null;
        // The callback runs again in the second frame while A is still loaded. Assigning only when
        // null keeps it from starting another load, which would supersede the first.
        host.Get<Probe>("MarkerA").OnFrameAction = p => handle ??= p.Runtime.Scenes.LoadAsync("B");
        host.Step();
        Assert.False(handle!.IsDone);
        Assert.Equal("A", Current);
        host.Step();
        Assert.True(handle.IsDone);
        Assert.Equal("B", Current);
    }

    [Fact]
    public void When_loads_overlap_the_last_one_started_wins()
    {
        var host = _world.Host;
        var first = host.Runtime.Scenes.LoadAsync("B");
        var second = host.Runtime.Scenes.LoadAsync("C");
        // The first handle is marked as soon as the second load starts, without waiting for a
        // frame.
        Assert.True(first.IsSuperseded);
        host.Step();
        Assert.True(second.IsDone);
        Assert.Equal("C", Current);
        Assert.Null(host.Runtime.FindByPath("MarkerB"));
        // B was never built at all, not built and then replaced.
        Assert.DoesNotContain("MarkerB:create", Probe.JournalOf(host.Runtime));
    }

    [Fact]
    public void An_unknown_scene_name_fails_with_a_clear_error_and_changes_nothing()
    {
        var host = _world.Host;
        // The name is checked in the call itself, so the caller gets the exception instead of a
        // handle that never completes.
        var ex = Assert.Throws<SceneNotFoundException>(() => host.Runtime.Scenes.LoadAsync("Nowhere"));
        Assert.Contains("There is no scene named \"Nowhere\"", ex.Message, StringComparison.Ordinal);
        Assert.Contains("A, B, C", ex.Message, StringComparison.Ordinal);
        // Scene names are case-sensitive: "a" does not find A.
        Assert.Throws<SceneNotFoundException>(() => host.Runtime.Scenes.Load("a"));
        // Stepping shows that the failed calls left no load pending.
        host.Step();
        Assert.Equal("A", Current);
    }
}
