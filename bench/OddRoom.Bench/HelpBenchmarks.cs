using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Input;
using OddRoom.Help;
using OddRoom.Services.Sdk;
using OddRoom.State;

namespace OddRoom.Bench;

/// <summary>
/// What the player's help costs in the real game: a frame at rest with the bulb and the eye in
/// the controls, a frame while Space holds the reveal (its outlines brought up to date four times
/// a second), one gathering of what a tap can reach, and working out the nearest hint.
/// </summary>
[MemoryDiagnoser]
public class HelpBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("Room1Wall2", "Room1Wall4Cut2")]
    public string Scene { get; set; } = "";

    [GlobalSetup(Targets = [nameof(FrameAtRest), nameof(GatherWhatATapReaches), nameof(NearestHint)])]
    public void Setup()
    {
        _host = new HeadlessHost(componentAssemblies: [typeof(GameManager).Assembly]);
        GameSetup.Start(_host.Runtime, Scene, "en");
        _host.StepSeconds(2);
    }

    // Space stays down for the whole run, so the frames measured include the outlines' refreshes
    // in their real share (one frame in fifteen).
    [GlobalSetup(Target = nameof(FrameWhileRevealed))]
    public void SetupHeld()
    {
        Setup();
        _host.Input.HoldKey(Key.Space);
        _host.StepSeconds(0.5);
        if (_host.Runtime.FindByPath("room_controls")?.GetComponent<RevealController>() is not { IsShowing: true, Outlined.Count: > 0 })
            throw new InvalidOperationException($"the reveal does not show in {Scene}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        AppServices.Shutdown();
    }

    [Benchmark(Baseline = true)]
    public void FrameAtRest() => _host.Runtime.Step(1f / 60f);

    [Benchmark]
    public void FrameWhileRevealed() => _host.Runtime.Step(1f / 60f);

    [Benchmark]
    public int GatherWhatATapReaches() => RevealTargets.Collect(_host.Runtime, _host.Runtime.FindByPath("room_controls"), null).Count;

    [Benchmark]
    public string? NearestHint() => HintRules.Nearest(HintState.OfGame())?.Name;
}
