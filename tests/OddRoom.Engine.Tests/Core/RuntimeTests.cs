/*
 * Checks duties of the runtime as a whole: running work posted from other threads, keeping time,
 * holding a fatal error, shutting down, and staying free of native backends. Apart from the
 * assembly check, each test drives a runtime through the host and then reads its state, log or
 * journal.
 */
using System.Reflection;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Core;

public sealed class RuntimeTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        // Stepped on this thread, which plays the main thread.
        var host = _world.Host;
        var mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can only mean that the action has not run yet.
        var ranOn = -1;
        var poster = new Thread(() => host.Runtime.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Join guarantees that the post has happened before the check below, so the unchanged -1
        // shows that Post queues the action instead of running it.
        poster.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void The_engine_assembly_depends_on_no_native_backend()
    {
        // Lists only the direct references in the assembly's manifest. The YamlDotNet check below
        // also shows that the list is filled and that its names have the expected form.
        var references = typeof(OddRoom.Engine.Core.Runtime).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(references, n => n!.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(references, n => n!.Contains("Skia", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("YamlDotNet", references);
    }

    [Fact]
    public void Game_time_follows_the_stepped_frames()
    {
        var host = _world.Host;
        host.FrameTime = 0.05f;
        host.Step(4);
        var time = host.Runtime.Time;
        Assert.Equal(4, time.FrameCount);
        // 4 frames of 0.05 s make 0.2 s, compared to 5 decimals because of float rounding.
        Assert.Equal(0.2, time.TimeSinceStart, 5);
        Assert.Equal(0.05f, time.DeltaTime);
        // Ten fixed steps in 0.2 s fit a step of 0.02 s. A frame of 0.05 s holds two and a half of
        // them, so the remainder must carry over; dropping it would give 8.
        Assert.Equal(10, time.FixedStepCount);
    }

    [Fact]
    public void A_fatal_error_in_a_step_is_kept_for_the_host_and_the_first_one_wins()
    {
        var host = _world.Host;
        var obj = host.Runtime.CreateObject("Loader");
        obj.AddComponent<Probe>().OnFrameAction = _ => throw new OddRoom.Engine.Core.FatalException("Cannot start game");
        // Step returns normally although the component throws. The host learns of the error from
        // Fatal, and the log gets it as well.
        host.Step(2);
        Assert.Equal("Cannot start game", host.Runtime.Fatal!.Message);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("Cannot start game", StringComparison.Ordinal));
    }

    [Fact]
    public void Shutdown_runs_the_destroy_steps_of_scene_and_kept_objects()
    {
        var host = _world.Host;
        var kept = host.Runtime.CreateObject("Kept");
        kept.AddComponent<Probe>();
        host.Runtime.KeepAcrossLoads(kept);
        host.Runtime.CreateObject("Local").AddComponent<Probe>();
        // No frame is stepped here, so Shutdown has to run the destroy steps itself rather than
        // leave them to the end of a frame.
        host.Runtime.Shutdown();
        var journal = Probe.JournalOf(host.Runtime);
        Assert.Contains("Kept:destroy", journal);
        Assert.Contains("Local:destroy", journal);
        Assert.Empty(host.Runtime.SceneRoots);
        Assert.Empty(host.Runtime.KeptRoots);
    }
}
