namespace OddRoom.AssetBaker.Sprites;

/// <summary>Where an item went: its page and its top-left corner there (inside its padding).</summary>
public readonly record struct PackedRect(int Page, int X, int Y, int Width, int Height);
