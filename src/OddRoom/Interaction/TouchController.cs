using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Rendering;
using OddRoom.State;

namespace OddRoom.Interaction;

/// <summary>Feedback for every press anywhere: a tap effect under the pointer and a soft tap sound.</summary>
public sealed class TouchController : Component
{
    public Template? touchEffect;

    protected override void OnFrame()
    {
        if (!Runtime.Input.IsPrimaryDown || Camera.Main(Runtime) is not { } camera) return;
        var world = camera.ScreenToWorld(Runtime.Input.PointerPosition, 0);
        if (touchEffect is not null)
            Runtime.Instantiate(touchEffect, world with { Z = world.Z + 1 }, Object.Rotation);
        AudioManager.Play(Constants.SOUND_FINGER_TAP);
    }
}
