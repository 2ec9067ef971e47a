using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Hosting;
using OddRoom.Puzzles;
using OddRoom.Services.Sdk;
using OddRoom.State;
using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;

namespace OddRoom.Bench;

/// <summary>
/// One frame of the easel, the study wall and the worm tray at rest in the real game, with every
/// colour on the palette, one on the brush, the picture half painted and the worms at home: what
/// the blobs', the portrait's and the row's per-frame look-ups cost while nothing changes.
/// </summary>
[MemoryDiagnoser]
public class EaselSceneBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("Room1Wall4Cut2", "Room1Wall4", "Room1Wall2Cut3")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(componentAssemblies: [typeof(GameManager).Assembly]);
        GameSetup.Start(_host.Runtime, "Room1Wall4Cut2", "en");
        _host.Step(3);
        var manager = AlienPuzzleManager.instance!;
        var model = manager.GetPuzzleModel(false);
        model.activeColors = [Color.RED, Color.GREEN, Color.BLUE, Color.YELLOW];
        model.activeBrushColor = Color.GREEN;
        foreach (var part in AlienPuzzleRules.CorrectVariants.Take(8)) AlienPuzzleRules.SetColorByPart(model, part.color, part.partName);
        manager.SavePuzzleModel(model);
        _host.Step();
        // Load the scene again so it starts from this model, and let it settle.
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
}
