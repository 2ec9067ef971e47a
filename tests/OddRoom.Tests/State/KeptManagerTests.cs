/*
 * Pins the rules KeptManager gives to managers derived from it: one instance at a time, kept
 * across scene loads and released when destroyed. ProbeManager counts the creation and destruction
 * hooks, which shows which copy was really started. Destruction is checked after a frame step.
 */
using OddRoom.Engine.Core;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.State;

public sealed class KeptManagerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Counts the creation and destruction steps the base hands on.</summary>
    public sealed class ProbeManager : KeptManager<ProbeManager>
    {
        public int Created;
        public int Destroyed;

        protected override void OnManagerCreate() => Created++;

        protected override void OnManagerDestroy() => Destroyed++;
    }

    [Fact]
    public void The_first_manager_is_kept_and_a_second_copy_destroys_itself_without_starting()
    {
        var first = _world.Manager<ProbeManager>();
        var second = _world.Manager<ProbeManager>();
        _world.Host.Step();

        Assert.Same(first, ProbeManager.instance);
        Assert.True(first.Object.IsKeptAcrossLoads);
        Assert.Equal(1, first.Created);
        // The duplicate never reaches OnManagerCreate, so set-up placed in that hook runs for the
        // kept manager alone.
        Assert.Equal(0, second.Created);
        Assert.True(second.Object.IsDestroyed);
        // The duplicate going away leaves the kept one in place.
        Assert.Equal(0, first.Destroyed);
    }

    [Fact]
    public void The_manager_survives_a_scene_load_and_clears_its_instance_when_destroyed()
    {
        // The scene has to be set up before LoadScene can ask for it by name.
        _world.SceneWithCamera("Empty", "");
        var manager = _world.Manager<ProbeManager>();
        _world.Host.LoadScene("Empty");
        _world.Host.Step();
        Assert.Same(manager, ProbeManager.instance);

        _world.Runtime.Destroy(manager.Object);
        _world.Host.Step();
        // The static instance must be cleared, or the next manager would take itself for a
        // duplicate and be destroyed.
        Assert.Null(ProbeManager.instance);
        Assert.Equal(1, manager.Destroyed);

        // A new one can take over afterwards.
        var next = _world.Manager<ProbeManager>();
        Assert.Same(next, ProbeManager.instance);
    }
}
