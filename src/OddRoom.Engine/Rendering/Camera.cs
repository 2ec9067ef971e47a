using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;

namespace OddRoom.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its object's position. The view is
/// 2 × <see cref="OrthographicSize"/> units tall and as wide as the screen's aspect makes it.
/// The main camera is the active one on the object tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>What the screen shows where no sprite is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>The camera of the object tagged "MainCamera", if one is active.</summary>
    public static Camera? Main(Runtime runtime) => runtime.FindWithTag(MainCameraTag)?.GetComponent<Camera>() is { IsActiveAndEnabled: true } c ? c : null;

    /// <summary>View size in world units for the runtime's screen.</summary>
    public Vector2 ViewSize => new(2f * OrthographicSize * Runtime.Screen.Aspect, 2f * OrthographicSize);

    /// <summary>
    /// A screen point (pixels, origin top-left, y down) to the world: x and y on the view plane,
    /// z at <paramref name="depth"/> in front of the camera.
    /// </summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0f)
    {
        var s = Runtime.Screen;
        var view = ViewSize;
        var nx = screen.X / s.Width - 0.5f;
        var ny = 0.5f - screen.Y / s.Height;
        var p = Object.Position;
        return new Vector3(p.X + nx * view.X, p.Y + ny * view.Y, p.Z + depth);
    }

    /// <summary>A world point to screen pixels (origin top-left, y down).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var s = Runtime.Screen;
        var view = ViewSize;
        var p = Object.Position;
        var nx = (world.X - p.X) / view.X + 0.5f;
        var ny = 0.5f - (world.Y - p.Y) / view.Y;
        return new Vector2(nx * s.Width, ny * s.Height);
    }
}
