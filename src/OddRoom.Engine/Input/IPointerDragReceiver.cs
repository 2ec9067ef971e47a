namespace OddRoom.Engine.Input;

/// <summary>
/// A component on a collider's object that hears, every frame after the press while the button
/// stays down, that the press which began on that collider is still held (wherever the pointer is).
/// </summary>
public interface IPointerDragReceiver
{
    void OnPointerDrag();
}
