namespace OddRoom.AssetBaker.Sprites;

/// <summary>A composed atlas page: straight RGBA pixels, rows top to bottom.</summary>
public sealed record AtlasPage(int Width, int Height, byte[] Pixels);
