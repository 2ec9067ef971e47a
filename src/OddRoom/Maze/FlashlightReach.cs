using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Tilemaps;

namespace OddRoom.Maze;

/// <summary>
/// Shortens the flashlight's beam to end on the first wall ahead, so it never shows on the far
/// side of a wall. The beam sprite points up from its pivot and is <see cref="length"/> long.
/// </summary>
public sealed class FlashlightReach : Component
{
    public Tilemap? walls;

    /// <summary>The beam sprite's whole length in world units.</summary>
    public float length = 4.26f;

    /// <summary>How far the beam runs onto the wall it meets (under the wall's top, which hides it).</summary>
    public float onWall = 0.3f;

    private Vector3 baseScale = Vector3.One;

    protected override void OnCreate() => baseScale = Object.LocalScale;

    protected override void OnLateFrame()
    {
        if (walls is null || length <= 0f) return;
        var a = Object.EulerAngles.Z * MathF.PI / 180f;
        var direction = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var local = walls.Object.InverseTransformPoint(Object.Position);
        var free = MazeLightMap.FreeDistance(new Vector2(local.X, local.Y), direction, walls.HasTile, length);
        var reach = Math.Clamp((free + onWall) / length, 0.05f, 1f);
        var scale = baseScale with { Y = baseScale.Y * reach };
        if (Object.LocalScale != scale) Object.LocalScale = scale;
    }

    /// <summary>How long the beam is drawn now, in world units.</summary>
    public float Reach => length * (Object.LocalScale.Y / (baseScale.Y == 0f ? 1f : baseScale.Y));
}
