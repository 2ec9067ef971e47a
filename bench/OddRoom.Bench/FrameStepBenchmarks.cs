using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Hosting;

namespace OddRoom.Bench;

/// <summary>A component that does what most room elements do every frame: look an item up.</summary>
public sealed class PollingElement : Component
{
    public static readonly Dictionary<int, int> Items = Enumerable.Range(0, 64).ToDictionary(i => i, i => i * 2);

    public int itemId;

    public int Seen { get; private set; }

    protected override void OnFrame()
    {
        if (Items.TryGetValue(itemId, out var v)) Seen += v;
    }
}

/// <summary>Costs of the core frame loop and of copying a template.</summary>
[MemoryDiagnoser]
public class FrameStepBenchmarks
{
    private BenchContent _content = null!;
    private HeadlessHost _host = null!;
    private Template _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = new BenchContent();
        var scene = new StringBuilder("objects:\n");
        for (var i = 0; i < 300; i++)
            scene.Append("  - name: E").Append(i).Append("\n    position: [").Append(i % 17).Append(", ").Append(i / 17).Append(", 0]\n    components: [{type: PollingElement, itemId: ").Append(i % 64).Append("}]\n");
        _content.Write("Scenes/Busy.yaml", scene.ToString());
        _content.Write("Templates/Pickup.yaml", """
            name: Pickup
            components:
              - type: PollingElement
                itemId: 3
            children:
              - name: Shine
                position: [0, 0.2, -0.1]
                components: [{type: PollingElement, itemId: 4}]
            """);
        _host = new HeadlessHost(contentRoot: _content.Root, componentAssemblies: [typeof(PollingElement).Assembly]);
        _host.LoadScene("Busy");
        _host.Step(3);
        _template = _host.Runtime.Templates.Get("Pickup");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>One frame of a scene with 300 objects, each polling a dictionary.</summary>
    [Benchmark]
    public void FrameStep300() => _host.Runtime.Step(1f / 60f);

    /// <summary>A copy of a two-object template (built, bound, created, injected), then removed at once.</summary>
    [Benchmark]
    public SceneObject InstantiateTemplate()
    {
        var copy = _host.Runtime.Instantiate(_template, new Vector3(1, 2, 0), Quaternion.Identity);
        _host.Runtime.Lifecycle.DestroyNow(copy);
        return copy;
    }
}
