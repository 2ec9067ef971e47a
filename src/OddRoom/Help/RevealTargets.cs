using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Help;

/// <summary>
/// What the hotspot reveal outlines: every collider a tap can reach now (on screen, not covered
/// all over by another) whose object answers a tap, as the hand cursor would show; the room
/// controls are left out, they are always in sight. With an item in hand only the things that
/// would put it to use count.
/// </summary>
public static class RevealTargets
{
    /// <summary>The reachable tappable colliders of the showing scene, by object, in a stable order.</summary>
    public static List<(SceneObject Target, List<Collider> Colliders)> Collect(Runtime runtime, SceneObject? controls, GameItem? item)
    {
        var result = new List<(SceneObject, List<Collider>)>();
        if (Camera.Main(runtime) is not { } camera) return result;
        var view = ViewOf(camera);
        foreach (var collider in runtime.FindAll<Collider>())
        {
            var obj = collider.Object;
            if (!collider.IsActiveAndEnabled || obj.IsDestroyPending || !PointerRouter.IsTappable(obj)) continue;
            if (controls is not null && (obj == controls || obj.IsDescendantOf(controls))) continue;
            if (item is not null && !obj.GetComponents<BaseController>().Any(c => c.IsActiveAndEnabled && c.CanUseItem(item))) continue;
            if (!IsReachable(runtime, collider, view)) continue;
            var index = result.FindIndex(r => r.Item1 == obj);
            if (index < 0) result.Add((obj, [collider]));
            else result[index].Item2.Add(collider);
        }
        return result;
    }

    /// <summary>The world rectangle the camera shows (min, max).</summary>
    public static (Vector2 Min, Vector2 Max) ViewOf(Camera camera)
    {
        var centre = camera.Object.Position;
        var half = camera.ViewSize * 0.5f;
        return (new Vector2(centre.X, centre.Y) - half, new Vector2(centre.X, centre.Y) + half);
    }

    // Somewhere on screen a tap lands on this collider and no other: tried on ever finer grids
    // over its box, so a thing mostly covered still counts by the part that shows.
    private static bool IsReachable(Runtime runtime, Collider collider, (Vector2 Min, Vector2 Max) view)
    {
        var b = collider.Bounds;
        var min = Vector2.Max(new Vector2(b.Min.X, b.Min.Y), view.Min);
        var max = Vector2.Min(new Vector2(b.Max.X, b.Max.Y), view.Max);
        if (min.X > max.X || min.Y > max.Y) return false;
        foreach (var n in (ReadOnlySpan<int>)[5, 9, 17, 33])
        {
            for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                var p = new Vector2(min.X + (max.X - min.X) * (i + 0.5f) / n, min.Y + (max.Y - min.Y) * (j + 0.5f) / n);
                if (runtime.Pointer.ColliderAt(p) == collider) return true;
            }
        }
        return false;
    }
}
