using System.Numerics;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Particles;

/// <summary>
/// A particle drawn as its system's sprite: the transform maps the sprite's own space to the world
/// (row vectors, like a sprite renderer's object matrix), so a backend draws it like any sprite.
/// </summary>
public readonly record struct ParticleDraw(Sprite Sprite, Matrix4x4 Transform, Color Color, int SortingOrder, float Z, ParticleSystem Source);
