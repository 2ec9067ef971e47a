using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Hosting;
using OddRoom.Services.Sdk;
using OddRoom.State;

namespace OddRoom.Bench;

/// <summary>
/// One frame of the rolling table (every layer on), the mouth (the plant standing in it), the
/// aquarium (the big octopus weeping) and their walls at rest in the real game: what their
/// per-frame look-ups, the animations and the falling drops cost while nothing changes.
/// </summary>
[MemoryDiagnoser]
public class RollMouthAquariumSceneBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("Room1Wall3TableDetail", "Room1Wall3Cut1", "Room1Wall2Cut1", "Room1Wall3", "Room1Wall2")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(componentAssemblies: [typeof(GameManager).Assembly]);
        GameSetup.Start(_host.Runtime, Scene, "en");
        _host.Step(3);
        var items = GameManager.instance!;
        foreach (var id in new[] { 29, 34, 18 })
        {
            var item = items.FindGameItemById(id)!;
            item.isVisible = item.hasBeenCollected = item.hasBeenUsed = true;
        }
        items.FindGameItemById(28)!.isVisible = true;
        items.SaveGameItems();
        File.WriteAllText(Path.Combine(_host.DataFolder, Constants.ROLL_PUZZLE_PREFS),
            "{\"data\":{\"isCigarettePaperActive\":true,\"isTobaccoActive\":true,\"isFilterActive\":true,\"isJaanquaBasicActive\":true,\"isJaanquaWithSpecialActive\":true,\"hasBeenSmokeRolled\":false}}");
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
