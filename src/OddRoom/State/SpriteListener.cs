namespace OddRoom.State;

/// <summary>Told the name of the sprite an item has just switched to.</summary>
public interface SpriteListener
{
    void OnChangeVariant(string spriteName);
}
