namespace OddRoom.AssetBaker.Sprites;

/// <summary>A rectangle to place on an atlas page, in pixels, without padding.</summary>
public readonly record struct PackItem(string Name, int Width, int Height);
