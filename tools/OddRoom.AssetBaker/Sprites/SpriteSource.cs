namespace OddRoom.AssetBaker.Sprites;

/// <summary>One SVG file under the sprites folder; its file name is the sprite's name.</summary>
/// <param name="Name">The sprite name: the file name without ".svg".</param>
/// <param name="Path">Full path of the file.</param>
/// <param name="RelativePath">Path below the sprites folder, with forward slashes, for messages.</param>
public sealed record SpriteSource(string Name, string Path, string RelativePath);
