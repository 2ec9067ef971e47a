using OddRoom.Engine.Rendering;

namespace OddRoom.State;

/// <summary>The sprite description of an item: saved sprite names and the sprites they resolve to.</summary>
public class BaseSpriteItem
{
    [NonSerialized]
    public Sprite? defaultSprite;

    public string defaultSpriteName = "";

    [NonSerialized]
    public Sprite? correctSelectionSprite;

    public string correntSelectionSpriteName = "";

    [NonSerialized]
    public Sprite?[]? spriteVariants;

    public string[] spriteVariantNames = [];

    /// <summary>Resolves the names through the sprite lookup.</summary>
    public void Init()
    {
        var lookup = AssetBundleManager.instance;
        defaultSprite = lookup?.GetSprite(defaultSpriteName);
        correctSelectionSprite = lookup?.GetSprite(correntSelectionSpriteName);
        spriteVariants = lookup?.GetSprites(spriteVariantNames) ?? [];
    }
}
