using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Lamp;

/// <summary>The bulb under the shade: dark while off, plain or coloured while lit, with its glow in every lit state.</summary>
public sealed class BulbController : BaseController
{
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Sprite?[] variantSprites = [];
    public int lightsItemId;

    public const int lightOnIndex = LampLight.OnIndex;
    public const int lightOffIndex = LampLight.OffIndex;

    [SceneField]
    private SceneObject? light;

    private GameItem? lightsItem;
    private SpriteRenderer? rend;

    /// <summary>The glow's tint by variant (the six colours, then plain light); none leaves the scene's colour.</summary>
    public Color[] lightColors = [];

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        lightsItem = gameManager?.FindGameItemById(lightsItemId);
        rend = GetComponent<SpriteRenderer>();
        ShowState();
    }

    protected override void OnFrame() => ShowState();

    public override void OnItemClick() { }

    private void ShowState()
    {
        if (lightsItem is null) return;
        var variant = lightsItem.selectedVariant;
        var sprite = variant switch
        {
            lightOffIndex => offSprite,
            lightOnIndex => onSprite,
            _ when variant >= 0 && variant < variantSprites.Length => variantSprites[variant],
            _ => rend?.Sprite,
        };
        if (rend is not null && !ReferenceEquals(rend.Sprite, sprite)) rend.Sprite = sprite;

        // The glow follows the light in every state, so a lamp left in a colour is lit on the next visit too.
        if (light is null) return;
        var lit = LampLight.IsLit(variant);
        if (light.ActiveSelf != lit) light.SetActive(lit);
        if (lit && variant >= 0 && variant < lightColors.Length && light.GetComponent<SpriteRenderer>() is { } glow && glow.Color != lightColors[variant])
            glow.Color = lightColors[variant];
    }
}
