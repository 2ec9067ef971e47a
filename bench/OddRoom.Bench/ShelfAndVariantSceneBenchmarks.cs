using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Hosting;
using OddRoom.Puzzles;
using OddRoom.Services.Sdk;
using OddRoom.State;

namespace OddRoom.Bench;

/// <summary>
/// One frame at rest of the flower shelf (mid-puzzle), the safe, the planet box, the mushroom pot
/// and the walls that draw them, in the real game: what their per-frame look-ups cost while nothing
/// changes. Beside it, one read of the shelf's model file: what the fern would pay every frame if it
/// read the file instead of hearing the shelf's saves.
/// </summary>
[MemoryDiagnoser]
public class ShelfAndVariantSceneBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("Room1Wall1Cut3", "Room1Wall4Cut1", "Room1Wall4Cut3", "Room1Wall2Cut2", "Room1Wall1", "Room1Wall4")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(componentAssemblies: [typeof(GameManager).Assembly]);
        GameSetup.Start(_host.Runtime, Scene, "en");
        _host.Step(3);
        ShelfPuzzleManager.WriteModel(new ShelfPuzzleModel(["flower1", "flower4", "flower7", "flower5", "flower2", "flower6", "flower3", "flower8"], false));
        _host.LoadScene(Scene);
        _host.StepSeconds(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        AppServices.Shutdown();
    }

    [Benchmark]
    public void FrameAtRest() => _host.Runtime.Step(1f / 60f);

    [Benchmark]
    public ShelfPuzzleModel? ReadShelfModelFile() => ShelfPuzzleManager.ReadModel();
}
