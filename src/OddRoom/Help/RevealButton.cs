using OddRoom.Engine.Core;
using OddRoom.Engine.Input;

namespace OddRoom.Help;

/// <summary>The eye of the room controls: held down, it shows the hotspot reveal as holding Space does.</summary>
public sealed class RevealButton : Component, IPointerPressReceiver, IPointerReleaseReceiver
{
    public RevealController? reveal;

    public void OnPointerPress() => reveal?.HoldFromEye(true);

    public void OnPointerRelease() => reveal?.HoldFromEye(false);
}
