namespace OddRoom.Engine.Input;

/// <summary>
/// A component on a collider's object that hears when a press which began on that collider ends,
/// wherever the pointer is then. This is the click of a world element.
/// </summary>
public interface IPointerReleaseReceiver
{
    void OnPointerRelease();
}
