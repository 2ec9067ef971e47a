using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.Particles;

/// <summary>A colour at a point of a particle's life (0 born, 1 gone); colours blend linearly between keys.</summary>
public sealed class GradientKey
{
    public float time;

    public Color color = Color.White;
}
