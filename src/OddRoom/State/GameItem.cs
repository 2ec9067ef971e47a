namespace OddRoom.State;

/// <summary>A game item as the game manager's list holds it.</summary>
public sealed class GameItem : BaseItem
{
    /// <summary>Hands the item back to the game manager: the list is updated, receivers told, the file rewritten.</summary>
    public void Update() => GameManager.instance?.UpdateGameItem(this);
}
