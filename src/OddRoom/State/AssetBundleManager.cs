using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;

namespace OddRoom.State;

/// <summary>The sprite lookup: the sprites bundle, opened once for the whole run, searched by exact name.</summary>
public sealed class AssetBundleManager : KeptManager<AssetBundleManager>
{
    private SpriteBundle _bundle = SpriteBundle.Empty;

    protected override void OnManagerCreate()
    {
        // The runtime opened STREAMING_ASSETS_PATH/SPRITES_BUNDLE already for the scene files;
        // the lookup shares that one copy.
        _bundle = Runtime.Sprites;
    }

    /// <summary>The sprite of exactly this name; none for an empty or unknown name.</summary>
    public Sprite? GetSprite(string? spriteName) => string.IsNullOrEmpty(spriteName) ? null : _bundle.Get(spriteName);

    /// <summary>The sprites of the names in order; empty names add nothing, unknown ones add none.</summary>
    public Sprite?[] GetSprites(string[]? spriteNames)
    {
        if (spriteNames is null) return [];
        var list = new List<Sprite?>(spriteNames.Length);
        foreach (var n in spriteNames)
            if (!string.IsNullOrEmpty(n)) list.Add(GetSprite(n));
        return list.ToArray();
    }
}
