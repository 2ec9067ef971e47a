using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Playthrough;

/// <summary>
/// What a player sees of a thing in the last drawn frame, and where they would put a finger on
/// it: a point where the thing's own picture is the topmost drawn pixel and the tap reaches the
/// thing, as deep inside that visible part as the picture allows.
/// </summary>
internal static class Sight
{
    private const int Grid = 32;

    /// <summary>A sprite of the last frame, ready to be asked about points: its box in the world and the way back to its pixels.</summary>
    private readonly record struct Drawn(SpriteDraw Draw, Bounds Box, Matrix4x4 Inverse);

    /// <summary>The last frame's sprites, front to back, as a player sees them (particles and nearly clear sprites left out).</summary>
    private static List<Drawn> Picture(RealGame game)
    {
        var frame = game.Host.Renderer.LastFrame ?? throw new InvalidOperationException("nothing has been drawn yet");
        var picture = new List<Drawn>();
        for (var i = frame.Sprites.Count - 1; i >= 0; i--)
        {
            var draw = frame.Sprites[i];
            if (draw.Source is not SpriteRenderer || draw.Color.a < 0.5f || !Matrix4x4.Invert(draw.Transform, out var inverse)) continue;
            picture.Add(new Drawn(draw, draw.Sprite.LocalBounds.Transform(draw.Transform), inverse));
        }
        return picture;
    }

    /// <summary>The sprite draw whose opaque pixel is on top at a world point, if any.</summary>
    private static SpriteDraw? TopDrawAt(SpriteBundle bundle, List<Drawn> picture, Vector2 world)
    {
        foreach (var drawn in picture)
            if (drawn.Box.Contains2D(world) && IsDrawnAt(bundle, drawn, world)) return drawn.Draw;
        return null;
    }

    /// <summary>True when the draw puts an opaque pixel on the world point.</summary>
    private static bool IsDrawnAt(SpriteBundle bundle, Drawn drawn, Vector2 world)
    {
        var draw = drawn.Draw;
        var local = Vector3.Transform(new Vector3(world, draw.Transform.Translation.Z), drawn.Inverse);
        var s = draw.Sprite;
        var size = s.Size;
        var lx = draw.FlipX ? -local.X : local.X;
        var ly = draw.FlipY ? -local.Y : local.Y;
        var px = (lx + s.Pivot.X * size.X) * s.PixelsPerUnit;
        var py = ((1 - s.Pivot.Y) * size.Y - ly) * s.PixelsPerUnit;
        if (px < 0 || py < 0) return false;
        return SpriteMasks.IsOpaque(bundle, s, (int)px, (int)py);
    }

    /// <summary>
    /// Where a player taps the thing: its drawn part on top and hit by the tap (for a hotspot that
    /// draws nothing of its own, the part of its area the tap reaches), the point farthest inside
    /// that part. Fails when no such point exists: the player could not tap it.
    /// </summary>
    public static Vector3 TapPoint(RealGame game, SceneObject target)
    {
        var own = target.SelfAndDescendants().ToHashSet();
        var picture = Picture(game);
        var draws = picture.Where(d => own.Contains(d.Draw.Source.Object)).Select(d => d.Draw).ToList();
        var colliders = own.SelectMany(o => o.GetComponents<Collider>()).Where(c => c.IsActiveAndEnabled).ToList();
        if (colliders.Count == 0) throw new InvalidOperationException($"{target.Path} has nothing a tap can hit");

        // Only where both the picture and the thing's colliders are can a tap on it be seen and heard.
        var area = Union(colliders.Select(c => c.Bounds));
        if (draws.Count > 0) area = Intersect(area, Union(draws.Select(d => d.Sprite.LocalBounds.Transform(d.Transform))));
        var ok = new bool[Grid, Grid];
        var any = false;
        for (var gx = 0; gx < Grid; gx++)
        {
            for (var gy = 0; gy < Grid; gy++)
            {
                var p = PointOf(area, gx, gy);
                var hit = game.Runtime.Pointer.ColliderAt(p);
                if (hit is null || !own.Contains(hit.Object)) continue;
                if (draws.Count > 0 && (TopDrawAt(game.Runtime.Sprites, picture, p) is not { } top || !own.Contains(top.Source.Object))) continue;
                ok[gx, gy] = any = true;
            }
        }
        if (!any) throw new InvalidOperationException($"no visible part of {target.Path} takes a tap in {game.Showing}");
        var (bx, by) = Deepest(ok);
        var point = PointOf(area, bx, by);
        return new Vector3(point, 0);
    }

    /// <summary>
    /// Where a player lets go of a dragged thing over another: the middle of the target's area
    /// when it draws nothing of its own (the inside of a pot), else its visible part.
    /// </summary>
    public static Vector3 DropPoint(RealGame game, SceneObject target)
    {
        var own = target.SelfAndDescendants().ToHashSet();
        var drawn = game.Host.Renderer.LastFrame?.Sprites.Any(d => d.Source is SpriteRenderer && own.Contains(d.Source.Object)) ?? false;
        if (drawn) return TapPoint(game, target);
        var area = own.SelectMany(o => o.GetComponents<Collider>()).FirstOrDefault(c => c.IsActiveAndEnabled)
            ?? throw new InvalidOperationException($"{target.Path} has no area to drop onto");
        return area.WorldCenter with { Z = 0 };
    }

    private static Vector2 PointOf(Bounds area, int gx, int gy) =>
        new(area.Min.X + (gx + 0.5f) * area.Size.X / Grid, area.Min.Y + (gy + 0.5f) * area.Size.Y / Grid);

    private static Bounds Intersect(Bounds a, Bounds b)
    {
        var min = Vector3.Max(a.Min, b.Min);
        var max = Vector3.Min(a.Max, b.Max);
        return Bounds.FromMinMax(min, Vector3.Max(min, max));
    }

    private static Bounds Union(IEnumerable<Bounds> all)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in all)
        {
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>The cell of the set farthest (in cells) from anything outside it; of equals, the one nearest the set's middle.</summary>
    private static (int X, int Y) Deepest(bool[,] ok)
    {
        var depth = new int[Grid, Grid];
        var queue = new Queue<(int, int)>();
        double sx = 0, sy = 0;
        var n = 0;
        for (var x = 0; x < Grid; x++)
        {
            for (var y = 0; y < Grid; y++)
            {
                if (ok[x, y])
                {
                    sx += x;
                    sy += y;
                    n++;
                }
                var edge = x == 0 || y == 0 || x == Grid - 1 || y == Grid - 1;
                if (!ok[x, y] || edge)
                {
                    depth[x, y] = ok[x, y] ? 1 : 0;
                    queue.Enqueue((x, y));
                }
                else
                {
                    depth[x, y] = int.MaxValue;
                }
            }
        }
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= Grid || ny >= Grid || depth[nx, ny] <= depth[x, y] + 1) continue;
                    depth[nx, ny] = depth[x, y] + 1;
                    queue.Enqueue((nx, ny));
                }
            }
        }
        double cx = sx / n, cy = sy / n;
        var best = (X: -1, Y: -1);
        var bestDepth = -1;
        var bestDistance = double.MaxValue;
        for (var x = 0; x < Grid; x++)
        {
            for (var y = 0; y < Grid; y++)
            {
                if (!ok[x, y]) continue;
                var distance = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (depth[x, y] > bestDepth || (depth[x, y] == bestDepth && distance < bestDistance))
                {
                    best = (x, y);
                    bestDepth = depth[x, y];
                    bestDistance = distance;
                }
            }
        }
        return best;
    }
}
