using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Sprites;

/// <summary>The packed pages and the index entry of every sprite on them.</summary>
public sealed record SpriteAtlas(IReadOnlyList<AtlasPage> Pages, IReadOnlyList<SpriteBundleWriter.Entry> Entries);
