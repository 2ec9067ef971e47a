using OddRoom.Engine.Core;

namespace OddRoom.Engine.Particles;

/// <summary>
/// The runtime's particle module: advances every live particle system in the animation phase
/// (after tweens and animators, so emitters follow objects that moved this frame) and hands the
/// particles to drawing code.
/// </summary>
public sealed class ParticleSimulation
{
    private readonly Runtime _runtime;
    private readonly List<ParticleSystem> _systems = new();

    internal ParticleSimulation(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Animate += Advance;
    }

    /// <summary>Particle systems created and not yet destroyed.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>
    /// Appends a draw for every live particle of the systems that are active, enabled and have a
    /// sprite, in system creation order. The caller sorts them in with the sprites (by sorting
    /// order, then z).
    /// </summary>
    public void CollectDraws(List<ParticleDraw> into)
    {
        foreach (var s in _systems)
            if (s.IsActiveAndEnabled && !s.Object.IsDestroyPending) s.AppendDraws(into);
    }

    internal void Register(ParticleSystem system) => _systems.Add(system);

    internal void Unregister(ParticleSystem system) => _systems.Remove(system);

    internal void Advance()
    {
        var dt = _runtime.Time.DeltaTime;
        var count = _systems.Count;
        for (var i = 0; i < count && i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (!s.IsActiveAndEnabled || s.Object.IsDestroyPending) continue;
            try
            {
                s.Advance(dt);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{s.Describe()} threw while simulating", ex);
            }
        }
    }
}
