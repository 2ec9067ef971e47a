using System.Numerics;
using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Core;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Physics;

namespace OddRoom.Bench;

/// <summary>
/// One fixed physics step over 200 static boxes (a wall of shelves) and 50 dynamic bodies,
/// half boxes and half circles, either all lying still or dropped again every 60 steps so the
/// cost covers falling, landing and settling.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int DropCycle = 60;

    private HeadlessHost _host = null!;
    private readonly List<(SceneObject Object, RigidBody2D Body, Vector3 Start)> _bodies = new();
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var runtime = _host.Runtime;
        // 20 columns by 10 rows of shelves, 2 units apart.
        for (var i = 0; i < 200; i++)
        {
            var shelf = runtime.CreateObject("Shelf" + i);
            shelf.Position = new Vector3(i % 20 * 2f - 19, i / 20 * 2f - 9, 0);
            shelf.AddComponent<BoxCollider2D>().Size = new Vector2(1.6f, 0.2f);
        }
        // 50 bodies, one above every fourth shelf.
        for (var i = 0; i < 50; i++)
        {
            var shelf = i * 4;
            var obj = runtime.CreateObject("Body" + i);
            var start = new Vector3(shelf % 20 * 2f - 19 + 0.1f * (i % 3), shelf / 20 * 2f - 9 + 1.2f, 0);
            obj.Position = start;
            if (i % 2 == 0) obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
            else obj.AddComponent<CircleCollider2D>().Radius = 0.2f;
            _bodies.Add((obj, obj.AddComponent<RigidBody2D>(), start));
        }
        // Let everything settle.
        for (var i = 0; i < 200; i++) runtime.Physics.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>All 50 bodies lying on their shelves.</summary>
    [Benchmark]
    public void FixedStepResting() => _host.Runtime.Physics.Step();

    /// <summary>The bodies dropped from 1 unit above their shelves every 60 steps.</summary>
    [Benchmark]
    public void FixedStepFallingAndLanding()
    {
        if (++_step % DropCycle == 0)
        {
            foreach (var (obj, body, start) in _bodies)
            {
                obj.Position = start;
                body.Velocity = Vector2.Zero;
            }
        }
        _host.Runtime.Physics.Step();
    }
}
