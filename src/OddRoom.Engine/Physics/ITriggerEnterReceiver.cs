namespace OddRoom.Engine.Physics;

/// <summary>
/// A component on a collider's object that hears when another collider starts to overlap it
/// while one of the two is a trigger. Both objects are told, each with the other's collider.
/// </summary>
public interface ITriggerEnterReceiver
{
    void OnTriggerEnter(Collider2D other);
}
