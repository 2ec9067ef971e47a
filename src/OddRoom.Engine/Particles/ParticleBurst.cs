namespace OddRoom.Engine.Particles;

/// <summary>A number of particles emitted at once, at a time into each emission cycle.</summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float time;

    public int count = 10;
}
