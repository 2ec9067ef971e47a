using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Input;
using OddRoom.Engine.Physics;

namespace OddRoom.Engine.Tests.Support;

/// <summary>
/// Records the pointer and contact events its object hears into the runtime's probe journal, as
/// "label:press", "label:drag", "label:release", "label:trigger:OtherName", "label:collision:OtherTag".
/// </summary>
public class EventProbe : Component, IPointerPressReceiver, IPointerDragReceiver, IPointerReleaseReceiver, ITriggerEnterReceiver, ICollisionBeginReceiver
{
    public string label = "";

    /// <summary>Set by tests to run something when a contact is heard.</summary>
    [NotInScene]
    public Action<EventProbe, Collider2D>? OnContact;

    private void Note(string what) => Probe.JournalOf(Runtime).Add((label.Length > 0 ? label : Object.Name) + ":" + what);

    public void OnPointerPress() => Note("press");

    public void OnPointerDrag() => Note("drag");

    public void OnPointerRelease() => Note("release");

    public void OnTriggerEnter(Collider2D other)
    {
        Note("trigger:" + other.Object.Name);
        OnContact?.Invoke(this, other);
    }

    public void OnCollisionBegin(Collider2D other)
    {
        Note("collision:" + other.Object.Tag);
        OnContact?.Invoke(this, other);
    }
}
