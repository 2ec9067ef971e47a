namespace OddRoom.Engine.Physics;

/// <summary>
/// A component on a collider's object that hears when two solid colliders start to touch (one
/// of them carried by a dynamic or kinematic body). Both objects are told, each with the other's collider.
/// </summary>
public interface ICollisionBeginReceiver
{
    void OnCollisionBegin(Collider2D other);
}
