using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.Rendering;

/// <summary>One sprite to draw: its picture, where, how tinted.</summary>
public readonly record struct SpriteDraw(Sprite Sprite, Matrix4x4 Transform, Color Color, bool FlipX, bool FlipY, int SortingOrder, float Z, SpriteRenderer Source);

/// <summary>What a frame draws, in order: the camera's view and background, then sprites back to front.</summary>
public sealed class RenderList
{
    private readonly List<SpriteDraw> _sprites = new();

    /// <summary>The view in world units: centre and size; empty when no camera is active.</summary>
    public Vector2 ViewCenter { get; private set; }

    public Vector2 ViewSize { get; private set; }

    public Color Background { get; private set; } = Color.Black;

    public bool HasCamera { get; private set; }

    public IReadOnlyList<SpriteDraw> Sprites => _sprites;

    /// <summary>Collects the visible sprites of the loaded scenes and sorts them back to front.</summary>
    internal void Build(Runtime runtime)
    {
        _sprites.Clear();
        var camera = Camera.Main(runtime);
        HasCamera = camera is not null;
        if (camera is not null)
        {
            var p = camera.Object.Position;
            ViewCenter = new Vector2(p.X, p.Y);
            ViewSize = camera.ViewSize;
            Background = camera.BackgroundColor;
        }
        foreach (var c in runtime.Lifecycle.Live)
        {
            if (c is not SpriteRenderer { Sprite: { } sprite } r || !r.IsActiveAndEnabled) continue;
            var m = r.Object.LocalToWorld;
            _sprites.Add(new SpriteDraw(sprite, m, r.Color, r.FlipX, r.FlipY, r.SortingOrder, m.Translation.Z, r));
        }
        // Stable: equal order and depth keep creation order.
        var sorted = _sprites.Select((d, i) => (d, i))
            .OrderBy(x => x.d.SortingOrder)
            .ThenByDescending(x => x.d.Z)
            .ThenBy(x => x.i)
            .Select(x => x.d)
            .ToList();
        _sprites.Clear();
        _sprites.AddRange(sorted);
    }
}
