namespace OddRoom.Engine.Input;

/// <summary>A component on a collider's object that hears when a press begins on that collider.</summary>
public interface IPointerPressReceiver
{
    void OnPointerPress();
}
