using System.Numerics;
using OddRoom.Engine.Rendering;

namespace OddRoom.State;

/// <summary>
/// The saved record of one thing in the room: its flags, its selected sprite variant, a stored
/// position and its sprites. Elements hold the game manager's own objects, so a change made by one
/// element is seen by all at once; it reaches the file with <see cref="GameItem.Update"/>.
/// </summary>
public class BaseItem
{
    /// <summary>Compares sprites by name, code unit by code unit.</summary>
    public static readonly Comparison<Sprite?> SpriteOrder = (a, b) => string.CompareOrdinal(a?.Name, b?.Name);

    public string name = "";
    public string localizationKey = "unknown_key";
    public int id;
    public bool isVisible;
    public bool isActive = true;
    public bool isCollectable;
    public bool hasBeenCollected;
    public bool hasBeenUsed;
    public bool hasAlreadyBeenRevealed;
    public int selectedVariant;
    public SpriteItem? spriteItem;
    public Vector3 position;

    [NonSerialized]
    public SpriteListener? spriteListener;

    /// <summary>Resolves the sprites after a load; an item without a sprite description gets an empty one.</summary>
    public void Init()
    {
        spriteItem ??= new SpriteItem();
        spriteItem.Init();
    }

    public int GetId() => id;

    public bool HasVariants() => spriteItem?.spriteVariants is { Length: > 0 };

    /// <summary>Moves to the next variant, wrapping to 0 after the last. Shows nothing.</summary>
    public void SelectNextVariant()
    {
        selectedVariant++;
        if (selectedVariant > VariantCount - 1) selectedVariant = 0;
    }

    /// <summary>Moves to the next variant when the item has any.</summary>
    public void ChangeVariant()
    {
        if (HasVariants()) SelectNextVariant();
    }

    /// <summary>Moves to the next variant, shows it and tells the listener; a missing sprite stops after the move.</summary>
    public void ChangeVariant(SpriteRenderer? renderer)
    {
        if (spriteItem?.spriteVariants is not { Length: > 0 } variants || renderer is null) return;
        SelectNextVariant();
        var sprite = variants[selectedVariant];
        if (sprite is null) return;
        renderer.Sprite = sprite;
        spriteListener?.OnChangeVariant(sprite.Name);
    }

    /// <summary>Shows the selected variant, or the default sprite when there is none at that index.</summary>
    public void LoadActualSprite(SpriteRenderer? renderer)
    {
        if (renderer is null) return;
        var variants = spriteItem?.spriteVariants;
        renderer.Sprite = variants is { Length: > 0 } && selectedVariant >= 0 && selectedVariant < variants.Length
            ? variants[selectedVariant]
            : spriteItem?.defaultSprite;
    }

    public void UnloadSprite(SpriteRenderer? renderer)
    {
        if (renderer is not null) renderer.Sprite = null;
    }

    /// <summary>Shows variant <paramref name="variant"/> without selecting it; assigns only when the sprite differs, so calling it every frame is cheap.</summary>
    public void SetSpriteVariant(int variant, SpriteRenderer? renderer)
    {
        var variants = spriteItem?.spriteVariants;
        if (renderer is null || variants is null || variant < 0 || variant >= variants.Length) return;
        var sprite = variants[variant];
        if (renderer.Sprite is null || renderer.Sprite.Name != sprite?.Name) renderer.Sprite = sprite;
    }

    /// <summary>True when the selected variant is the correct-selection sprite.</summary>
    public bool IsSelectedVariantCorrect()
    {
        var variants = spriteItem?.spriteVariants;
        if (variants is null || selectedVariant < 0 || selectedVariant >= variants.Length) return false;
        var chosen = variants[selectedVariant];
        return chosen is not null && ReferenceEquals(chosen, spriteItem!.correctSelectionSprite);
    }

    /// <summary>Sorts the resolved variants by sprite name (ordinal); the names list keeps its order.</summary>
    public void SortVariants()
    {
        if (spriteItem?.spriteVariants is { } variants) Array.Sort(variants, SpriteOrder);
    }

    /// <summary>The selected variant's sprite, or the default sprite (also when the selection is out of range).</summary>
    public Sprite? GetActualSprite()
    {
        var variants = spriteItem?.spriteVariants;
        if (variants is { Length: > 0 } && selectedVariant >= 0 && selectedVariant < variants.Length) return variants[selectedVariant];
        return spriteItem?.defaultSprite;
    }

    public Sprite? GetDefaultSprite() => spriteItem?.defaultSprite;

    public Sprite? GetCorrectSelectionSprite() => spriteItem?.correctSelectionSprite;

    public Sprite?[]? GetSpriteVariants() => spriteItem?.spriteVariants;

    public void SetSpriteListener(SpriteListener? listener) => spriteListener = listener;

    private int VariantCount => spriteItem?.spriteVariants?.Length ?? 0;
}
