using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Rendering;
using OddRoom.Flow;
using OddRoom.State;

namespace OddRoom.Bench;

/// <summary>
/// The real game, headless, in the kitchen cupboard close-up: a tap on the cupboard door as a
/// player makes it (press frame, release frame), which opens or closes the door and shows or
/// hides the three items inside: four items written back, one item file written at the frame's
/// end. Beside it the same two frames without a tap, so the tap's own cost is the difference.
/// With <see cref="Background"/> the file goes to the save writer thread, as in the desktop game,
/// and what is timed is the main thread's part.
/// </summary>
[MemoryDiagnoser]
public class TapSaveBenchmarks
{
    private HeadlessHost _host = null!;
    private SpriteRenderer _door = null!;

    [Params(false, true)]
    public bool Background { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(componentAssemblies: [typeof(GameSetup).Assembly]);
        if (Background) _host.Runtime.Saves.WriteInBackground();
        GameSetup.Start(_host.Runtime, GameSetup.FirstScene, "en");
        _host.Step();
        GameFlowManager.instance!.StartGame();
        Settle();
        GameFlowManager.instance.GoToDetailScene(Constants.SCENE_ROOM1_WALL1_CUT4);
        Settle();
        _door = _host.Get<SpriteRenderer>("cupboard_door");
    }

    private void Settle()
    {
        for (var i = 0; i < 10 && _host.Runtime.Scenes.IsLoadPending; i++) _host.Step();
        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        OddRoom.Services.Sdk.AppServices.Shutdown();
    }

    /// <summary>Press and release on the door's picture: two frames, the tap's item writes and the one file write.</summary>
    [Benchmark]
    public void TapWithSaves() => _host.TapAt(_door.Bounds.Center with { Z = 0 });

    /// <summary>The same two frames at rest.</summary>
    [Benchmark(Baseline = true)]
    public void TwoFramesAtRest() => _host.Step(2);
}
