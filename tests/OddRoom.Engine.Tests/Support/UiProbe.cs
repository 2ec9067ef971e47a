using OddRoom.Engine.Core;
using OddRoom.Engine.UI;

namespace OddRoom.Engine.Tests.Support;

/// <summary>Records the user-interface pointer events it receives, as "name:down", "name:up", "name:click".</summary>
public sealed class UiProbe : Component, IUiPointerDownReceiver, IUiPointerUpReceiver, IUiClickReceiver
{
    public List<string> Events { get; } = new();

    public void OnUiPointerDown(UiPointerEvent e) => Events.Add("down");

    public void OnUiPointerUp(UiPointerEvent e) => Events.Add("up");

    public void OnUiClick(UiPointerEvent e) => Events.Add("click");
}
