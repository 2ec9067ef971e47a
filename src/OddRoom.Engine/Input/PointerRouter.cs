using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Input;

/// <summary>
/// Routes the pointer to colliders, at the start of every frame. On the frame the primary button
/// goes down, the topmost live collider under the pointer is picked and remembered, and its
/// object hears the press; every later frame while the button is held it hears a drag; on the
/// frame the button goes up it hears the release, wherever the pointer is then. A press that
/// began on nothing releases on nothing. A collider that is switched off, deactivated or destroyed
/// while pressed hears nothing more of that press.
/// <para>
/// Topmost: the highest sorting order of a sprite renderer on the collider's object (0 without
/// one), then the smallest z (nearest the camera; for a 3D box, where the view ray enters it),
/// then the collider created last.
/// </para>
/// </summary>
public sealed class PointerRouter
{
    private readonly Runtime _runtime;
    private readonly List<Func<Vector2, bool>> _claimers = new();
    private Collider? _pressed;
    private int _pressedActivation;

    internal PointerRouter(Runtime runtime)
    {
        _runtime = runtime;
        runtime.FrameStarted += Route;
    }

    /// <summary>The pointer in screen pixels (origin top-left).</summary>
    public Vector2 ScreenPosition => _runtime.Input.PointerPosition;

    /// <summary>The collider the current press began on, while it still hears that press.</summary>
    public Collider? PressedCollider => IsPressStillLive() ? _pressed : null;

    /// <summary>True while the button is held for a press a claimer took.</summary>
    public bool IsPressClaimed { get; private set; }

    /// <summary>The pointer in the world through the main camera, <paramref name="depth"/> units in front of it; false without a main camera.</summary>
    public bool TryGetWorldPosition(float depth, out Vector3 world)
    {
        var camera = Camera.Main(_runtime);
        world = camera?.ScreenToWorld(ScreenPosition, depth) ?? default;
        return camera is not null;
    }

    /// <summary>The pointer in the world through the main camera, <paramref name="depth"/> units in front of it.</summary>
    public Vector3 WorldPosition(float depth = 0) =>
        TryGetWorldPosition(depth, out var world) ? world : throw new InvalidOperationException("there is no main camera to see the pointer through");

    /// <summary>The topmost collider under the pointer now (for a hand cursor); null without a main camera.</summary>
    public Collider? ColliderUnderPointer => ColliderAtScreen(ScreenPosition);

    /// <summary>The topmost collider under a screen point; null without a main camera.</summary>
    public Collider? ColliderAtScreen(Vector2 screen)
    {
        var camera = Camera.Main(_runtime);
        if (camera is null) return null;
        var world = camera.ScreenToWorld(screen);
        return ColliderAt(new Vector2(world.X, world.Y));
    }

    /// <summary>The topmost collider whose view ray passes through a world point of the view plane.</summary>
    public Collider? ColliderAt(Vector2 world)
    {
        Collider? best = null;
        var bestOrder = 0;
        var bestZ = 0f;
        foreach (var c in _runtime.Physics.Colliders)
        {
            if (!c.IsLive || !c.IsHitAt(world, out var z)) continue;
            var order = c.Object.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
            var better = best is null
                || order > bestOrder
                || (order == bestOrder && (z < bestZ || (z == bestZ && c.CreationIndex > best.CreationIndex)));
            if (!better) continue;
            best = c;
            bestOrder = order;
            bestZ = z;
        }
        return best;
    }

    /// <summary>True when a press or a release on the object's collider reaches a switched-on receiver: what the hand cursor shows over.</summary>
    public static bool IsTappable(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is IPointerReleaseReceiver or IPointerPressReceiver && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Lets another part (the UI toolkit) take a press before colliders see it: asked with the
    /// screen point on the frame the button goes down; true claims the press and no collider gets it.
    /// WARNING: the game expects a tap on a world element lying under a UI control to reach the
    /// element, so ordinary controls must not claim; this is for screens that truly cover the world.
    /// </summary>
    public void AddPressClaimer(Func<Vector2, bool> claimer) => _claimers.Add(claimer);

    public void RemovePressClaimer(Func<Vector2, bool> claimer) => _claimers.Remove(claimer);

    private void Route()
    {
        var input = _runtime.Input;
        if (input.IsPrimaryDown)
        {
            _pressed = null;
            IsPressClaimed = IsClaimed(input.PointerPosition);
            if (IsPressClaimed) return;
            _pressed = ColliderAtScreen(input.PointerPosition);
            if (_pressed is null) return;
            _pressedActivation = _pressed.Activations;
            Deliver<IPointerPressReceiver>(_pressed, static r => r.OnPointerPress(), "pointer-press event");
            return;
        }

        if (input.IsPrimaryHeld)
        {
            if (!IsPressStillLive())
            {
                _pressed = null;
                return;
            }
            Deliver<IPointerDragReceiver>(_pressed!, static r => r.OnPointerDrag(), "pointer-drag event");
            return;
        }

        IsPressClaimed = false;
        if (input.IsPrimaryUp && IsPressStillLive())
            Deliver<IPointerReleaseReceiver>(_pressed!, static r => r.OnPointerRelease(), "pointer-release event");
        _pressed = null;
    }

    private bool IsClaimed(Vector2 screen)
    {
        foreach (var claimer in _claimers.ToArray())
            if (claimer(screen)) return true;
        return false;
    }

    // Still the same spell of the same collider: one switched off and on again in between lost the press.
    private bool IsPressStillLive() => _pressed is { IsLive: true, RegistryIndex: >= 0 } p && p.Activations == _pressedActivation;

    private void Deliver<T>(Collider collider, Action<T> call, string what) where T : class
    {
        var obj = collider.Object;
        foreach (var receiver in obj.GetComponents<T>())
        {
            if (receiver is not Component { IsActiveAndEnabled: true } c || obj.IsDestroyPending) continue;
            _runtime.Lifecycle.Call(c, _ => call(receiver), what);
        }
    }
}
