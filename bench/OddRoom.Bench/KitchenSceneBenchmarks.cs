using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Hosting;
using OddRoom.Services.Sdk;
using OddRoom.State;

namespace OddRoom.Bench;

/// <summary>
/// One frame of the cooker, the oven and the kitchen wall at rest in the real game, with every
/// knob on, both burners lit, the pot standing and the plant in the oven: what their per-frame
/// look-ups cost while nothing changes.
/// </summary>
[MemoryDiagnoser]
public class KitchenSceneBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("Room1Wall1Cut1", "Room1Wall1Cut2", "Room1Wall1")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(componentAssemblies: [typeof(GameManager).Assembly]);
        GameSetup.Start(_host.Runtime, Scene, "en");
        _host.Step(3);
        var items = GameManager.instance!;
        foreach (var id in new[] { 58, 59, 66, 36, 37 }) items.FindGameItemById(id)!.isActive = true;
        foreach (var id in new[] { 10, 28 })
        {
            var item = items.FindGameItemById(id)!;
            item.isVisible = item.hasBeenCollected = item.hasBeenUsed = true;
        }
        items.SaveGameItems();
        // Load the scene again so it starts from these items, and let it settle.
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
