namespace OddRoom.AssetBaker.Sprites;

/// <summary>
/// A rectangle to place on an atlas page, in pixels, without padding. Items of a lower
/// <paramref name="Group"/> are packed first and never share a page with a later group.
/// </summary>
public readonly record struct PackItem(string Name, int Width, int Height, int Group = 0);
