using System.Numerics;
using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Core;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Tweens;

namespace OddRoom.Bench;

/// <summary>500 tweens running at once on 500 objects: moves, shakes, scales, turns and values.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenBenchmarks
{
    private BenchContent _content = null!;
    private HeadlessHost _host = null!;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _content = new BenchContent();
        _host = new HeadlessHost(contentRoot: _content.Root);
        var runtime = _host.Runtime;
        var tweens = runtime.Tweens;
        for (var i = 0; i < 500; i++)
        {
            var obj = runtime.CreateObject("T" + i);
            obj.Position = new Vector3(i % 20, i / 20, 0);
            // Every tween repeats forever, so the same 500 run in every measured frame.
            Tween t = (i % 5) switch
            {
                0 => tweens.MoveTo(obj, obj.Position + new Vector3(1, 1, 0), 1f).SetEase(Ease.OutBack),
                1 => tweens.MoveX(obj, obj.Position.X + 0.02f, 0.15f).SetEase(Ease.Shake),
                2 => tweens.ScaleTo(obj, Vector3.Zero, 0.25f).SetEase(Ease.InBack),
                3 => tweens.RotateAround(obj, Vector3.UnitZ, 360f, 1f).SetEase(Ease.OutBack),
                _ => tweens.Value(obj, 0f, 1f, 0.75f, v => _sink = v).SetEase(Ease.OutElastic),
            };
            t.SetRepeat(-1);
        }
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>The tween update alone: 500 tweens advanced by one 60 Hz frame.</summary>
    [Benchmark]
    public float Advance500Tweens()
    {
        _host.Runtime.Tweens.Advance();
        return _sink;
    }

    /// <summary>A whole frame of the 500 tweened objects (no sprites to draw).</summary>
    [Benchmark]
    public void FrameStepWith500Tweens() => _host.Runtime.Step(1f / 60f);
}
