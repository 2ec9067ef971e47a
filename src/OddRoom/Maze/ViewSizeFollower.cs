using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;

namespace OddRoom.Maze;

/// <summary>
/// Keeps a piece that rides with a camera (a background, the controls) the same size and place
/// on the screen while the camera's view widens or narrows: it scales the piece and its offset
/// from the camera by the view's size over the size it had at the start.
/// </summary>
public sealed class ViewSizeFollower : Component
{
    /// <summary>The camera whose view the piece follows; the nearest camera above it when unset.</summary>
    public Camera? viewCamera;

    private float baseSize;
    private float shownSize;
    private Vector3 baseScale;
    private Vector3 basePosition;

    protected override void OnFirstFrame()
    {
        viewCamera ??= GetComponentInParent<Camera>();
        baseSize = shownSize = viewCamera?.OrthographicSize ?? 0f;
        baseScale = Object.LocalScale;
        basePosition = Object.LocalPosition;
    }

    protected override void OnLateFrame()
    {
        if (viewCamera is null || baseSize <= 0f || viewCamera.OrthographicSize == shownSize) return;
        shownSize = viewCamera.OrthographicSize;
        var factor = shownSize / baseSize;
        Object.LocalScale = baseScale * factor;
        Object.LocalPosition = new Vector3(basePosition.X * factor, basePosition.Y * factor, basePosition.Z);
    }
}
