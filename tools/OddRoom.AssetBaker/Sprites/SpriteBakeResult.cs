namespace OddRoom.AssetBaker.Sprites;

/// <summary>What a sprite bake wrote.</summary>
public sealed record SpriteBakeResult(string BundlePath, int SpriteCount, IReadOnlyList<(int Width, int Height)> PageSizes);
