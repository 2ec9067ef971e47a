using System.Globalization;
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Physics;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Maze;

/// <summary>A fire in the maze: dark until the avatar walks into it, then lit for good (saved by its place).</summary>
public sealed class FireController : Component, ITriggerEnterReceiver
{
    public const string AvatarTag = "Avatar";

    public string uniqueId = "";
    public bool hasBeenActivated;
    public SceneObject? lightConroller;

    private MazeManager? manager;

    protected override void OnFirstFrame()
    {
        manager = MazeManager.instance;
        uniqueId = LightId(Object.Position, Object.EulerAngles);
        hasBeenActivated = manager?.IsLightActive(uniqueId) ?? false;
        lightConroller?.SetActive(hasBeenActivated);
    }

    protected override void OnFrame()
    {
        if (hasBeenActivated && lightConroller is { ActiveSelf: false } light) light.SetActive(true);
    }

    public void OnTriggerEnter(Collider2D other)
    {
        if (other.Object.Tag != AvatarTag) return;
        if (!hasBeenActivated) AudioManager.Play(Constants.SOUND_MAZE_FIRE);
        hasBeenActivated = true;
        manager?.EnableLight(uniqueId);
    }

    /// <summary>
    /// A fire's light id: its world position, "_", its rotation's Euler angles (each in 0 to 360),
    /// both as "(x, y, z)" with one decimal and a point. A negative zero prints as 0.0, so a fire
    /// keeps its id whichever way a zero was reached.
    /// </summary>
    public static string LightId(Vector3 position, Vector3 eulerAngles) =>
        Triple(position) + "_" + Triple(Angles.Normalize(eulerAngles));

    private static string Triple(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", One(v.X), One(v.Y), One(v.Z));

    private static string One(float value)
    {
        var text = value.ToString("F1", CultureInfo.InvariantCulture);
        return text == "-0.0" ? "0.0" : text;
    }
}
