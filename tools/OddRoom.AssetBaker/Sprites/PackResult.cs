namespace OddRoom.AssetBaker.Sprites;

/// <summary>The placements, in the order of the items given, and the size of each page used.</summary>
public sealed record PackResult(IReadOnlyList<PackedRect> Rects, IReadOnlyList<(int Width, int Height)> PageSizes);
