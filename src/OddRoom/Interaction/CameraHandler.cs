using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;

namespace OddRoom.Interaction;

/// <summary>Widens the camera's view on screens narrower than 16:9 so the scene's full width stays visible.</summary>
public sealed class CameraHandler : Component
{
    protected override void OnFirstFrame()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var r = (float)Runtime.Screen.Width / Runtime.Screen.Height / 1.7777778f;
        if (r < 1) camera.OrthographicSize /= r;
    }
}
