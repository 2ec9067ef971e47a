/*
 * Checks at which moments the runtime itself writes waiting saves to disk. Scene A holds a Probe
 * whose frame action lets a test save in the middle of a frame, and scene B holds a SaveOnCreate
 * that saves during set-up. No test here calls Flush, so text found on disk shows that the runtime
 * did it.
 */
using OddRoom.Engine.Core;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Storage;

/// <summary>Writes a save file when it is created, as a scene's set-up may.</summary>
public sealed class SaveOnCreate : Component
{
    public string text = "";

    protected override void OnCreate() => Runtime.Saves.Write(SaveFlushTests.FileName, text);
}

/// <summary>When waiting save writes reach the disk: the frame's end, scene loads, quitting, shutdown.</summary>
public sealed class SaveFlushTests : IDisposable
{
    public const string FileName = "state.json";

    private readonly TestWorld _world = new();
    private readonly List<string> _written = new();

    public SaveFlushTests()
    {
        _world.Scene("A", "objects:\n  - name: MarkerA\n    components: [{type: Probe}]\n");
        _world.Scene("B", "objects:\n  - name: MarkerB\n    components: [{type: SaveOnCreate, text: from B}]\n");
        _world.Host.LoadScene("A");
        // Subscribed after scene A is loaded, so the list holds only writes made from here on.
        Runtime.Saves.Written += _written.Add;
    }

    public void Dispose() => _world.Dispose();

    private Runtime Runtime => _world.Host.Runtime;

    private string SavePath => Runtime.Saves.PathOf(FileName);

    private Probe Probe => _world.Host.Get<Probe>("MarkerA");

    [Fact]
    public void Every_write_of_a_frame_reaches_the_disk_once_at_its_end()
    {
        var onDiskDuringFrame = new List<bool>();
        Probe.OnFrameAction = p =>
        {
            // Probe raises Frames before it runs the action, so the first step queues "frame 1"
            // four times, and a single write is expected.
            for (var i = 0; i < 4; i++) p.Runtime.Saves.Write(FileName, "frame " + p.Frames);
            onDiskDuringFrame.Add(File.Exists(SavePath));
        };

        _world.Host.Step();

        Assert.Equal([false], onDiskDuringFrame);
        Assert.Equal("frame 1", File.ReadAllText(SavePath));
        Assert.Equal([FileName], _written);
    }

    [Fact]
    public void A_scene_at_rest_writes_nothing_even_when_it_writes_back_the_same_state()
    {
        Probe.OnFrameAction = p => p.Runtime.Saves.Write(FileName, "unchanged");
        // Thirty frames queue the same text, but only the first finds the disk without it.
        _world.Host.Step(30);
        Assert.Equal([FileName], _written);
    }

    [Fact]
    public void The_leaving_scene_is_saved_when_a_load_starts_and_the_new_one_when_it_completes()
    {
        var onDiskAfterLoadStarted = "";
        Probe.OnFrameAction = p =>
        {
            if (p.Frames != 1) return;
            p.Runtime.Saves.Write(FileName, "from A");
            p.Runtime.Scenes.LoadAsync("B");
            // Read inside the same frame, before its end can flush, so the start of the load must
            // have written the text.
            onDiskAfterLoadStarted = File.ReadAllText(SavePath);
        };
        _world.Host.Step();
        Assert.Equal("from A", onDiskAfterLoadStarted);

        // A direct load outside the frame: the new scene's set-up is on disk when it returns.
        _world.Host.LoadScene("A");
        _world.Host.LoadScene("B");
        Assert.Equal("from B", File.ReadAllText(SavePath));
    }

    [Fact]
    public void What_the_quit_listeners_save_reaches_the_disk_after_them()
    {
        Runtime.Platform.Quitting += () => Runtime.Saves.Write(FileName, "play time");
        // The text is queued only during this call, so a flush made ahead of the listeners would
        // miss it.
        Runtime.Platform.NotifyQuitting();
        Assert.Equal("play time", File.ReadAllText(SavePath));
    }

    [Fact]
    public void A_shutdown_writes_what_is_still_waiting()
    {
        Runtime.Saves.Write(FileName, "on the way out");
        // No frame is stepped after the write, which leaves the shutdown as its only way to the
        // disk.
        Runtime.Shutdown();
        Assert.Equal("on the way out", File.ReadAllText(SavePath));
    }
}
