using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Hosting;
using OddRoom.Puzzles;
using OddRoom.Services.Sdk;
using OddRoom.State;
using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;

namespace OddRoom.Bench;

/// <summary>
/// One frame at rest of each puzzle scene and of the walls that draw them, in the real game, in
/// a busy room: every knob on, both burners lit, the pot standing and the plant in the oven; the
/// shelf mid-puzzle; every colour on the palette, one on the brush, the picture half painted; the
/// roll with every layer on, the plant standing in the mouth, the big octopus weeping. What the
/// scenes' per-frame look-ups, animations and particles cost while nothing changes.
/// </summary>
[MemoryDiagnoser]
public class SceneAtRestBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(
        "Room1Wall1", "Room1Wall1Cut1", "Room1Wall1Cut2", "Room1Wall1Cut3",
        "Room1Wall2", "Room1Wall2Cut1", "Room1Wall2Cut2", "Room1Wall2Cut3",
        "Room1Wall3", "Room1Wall3Cut1", "Room1Wall3TableDetail",
        "Room1Wall4", "Room1Wall4Cut1", "Room1Wall4Cut2", "Room1Wall4Cut3")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(componentAssemblies: [typeof(GameManager).Assembly]);
        // The easel's manager lives in its scene, so the picture is set up there.
        GameSetup.Start(_host.Runtime, "Room1Wall4Cut2", "en");
        _host.Step(3);
        PaintHalf();
        var items = GameManager.instance!;
        foreach (var id in new[] { 58, 59, 66, 36, 37 }) items.FindGameItemById(id)!.isActive = true;
        foreach (var id in new[] { 10, 28, 29, 34, 18 })
        {
            var item = items.FindGameItemById(id)!;
            item.isVisible = item.hasBeenCollected = item.hasBeenUsed = true;
        }
        items.SaveGameItems();
        ShelfPuzzleManager.WriteModel(new ShelfPuzzleModel(["flower1", "flower4", "flower7", "flower5", "flower2", "flower6", "flower3", "flower8"], false));
        _host.Step();
        File.WriteAllText(Path.Combine(_host.DataFolder, Constants.ROLL_PUZZLE_PREFS),
            "{\"data\":{\"isCigarettePaperActive\":true,\"isTobaccoActive\":true,\"isFilterActive\":true,\"isJaanquaBasicActive\":true,\"isJaanquaWithSpecialActive\":true,\"hasBeenSmokeRolled\":false}}");
        // Load the scene again so it starts from this room, and let it settle.
        _host.LoadScene(Scene);
        _host.StepSeconds(2);
    }

    private void PaintHalf()
    {
        var manager = AlienPuzzleManager.instance!;
        var model = manager.GetPuzzleModel(false);
        model.activeColors = [Color.RED, Color.GREEN, Color.BLUE, Color.YELLOW];
        model.activeBrushColor = Color.GREEN;
        foreach (var part in AlienPuzzleRules.CorrectVariants.Take(8)) AlienPuzzleRules.SetColorByPart(model, part.color, part.partName);
        manager.SavePuzzleModel(model);
        _host.Step();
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
