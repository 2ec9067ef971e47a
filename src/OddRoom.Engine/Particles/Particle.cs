using System.Numerics;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.Particles;

/// <summary>A live particle as drawing code sees it: world position, size in world units, colour, rotation about z in degrees.</summary>
public readonly record struct Particle(Vector3 Position, float Size, Color Color, float Rotation);
