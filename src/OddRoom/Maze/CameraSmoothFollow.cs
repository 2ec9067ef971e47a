using System.Numerics;
using OddRoom.Engine.Core;

namespace OddRoom.Maze;

/// <summary>The maze camera: after every frame's moves it closes a fixed share of the gap to its target (plus an offset).</summary>
public sealed class CameraSmoothFollow : Component
{
    public SceneObject? target;
    public float smoothSpeed = 0.125f;
    public Vector3 offset;

    protected override void OnLateFrame()
    {
        if (target is null) return;
        var desired = target.Position + offset;
        var current = Object.Position;
        Object.Position = current + (desired - current) * Math.Clamp(smoothSpeed, 0f, 1f);
    }
}
