namespace OddRoom.State;

/// <summary>The sprite description held by every game item.</summary>
public sealed class SpriteItem : BaseSpriteItem;
