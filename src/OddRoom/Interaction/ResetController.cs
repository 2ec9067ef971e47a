using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Input;
using OddRoom.Engine.Tweens;

namespace Common;

/// <summary>A reset button: each tap spins it once and runs its wired actions at once.</summary>
public sealed class ResetController : Component, IPointerReleaseReceiver
{
    public EventList onClick = new();

    public void OnPointerRelease()
    {
        Runtime.Tweens.RotateAround(Object, Vector3.UnitZ, 360, 1f).SetEase(Ease.OutBack);
        onClick.Invoke();
    }
}
