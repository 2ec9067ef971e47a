using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;
using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;

namespace OddRoom.Puzzles;

/// <summary>
/// One part of the alien on the easel. It shows and records its saved colour when it starts, and a
/// tap with the brush paints it the colour on the brush (EMPTY wipes it). Several objects may make
/// one part ("alien5_left", "alien5_right"): the name before the first '_' is the part.
/// </summary>
public sealed class AlienPartController : BaseController
{
    private int brushItemId = AlienPuzzleRules.BrushId;
    public const char separator = AlienPuzzleRules.Separator;
    public string baseName = "";
    public SpriteRenderer? spriteRenderer;
    public AlienPuzzleManager? manager;

    protected override void OnCreate()
    {
        base.OnCreate();
        baseName = AlienPuzzleRules.BaseName(Object.Name);
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        manager = AlienPuzzleManager.instance;
        if (manager is not null) DrawColor(manager.GetColorByPart(baseName));
    }

    public override void OnItemClick()
    {
        if (!IsToolboxItemSelected(brushItemId))
        {
            // Jam, a vial or the like on the picture: it does not paint, and the player hears so.
            if (toolboxManager?.GetSelectedGameItem() is not null) RefuseSelectedItem();
            return;
        }
        if (manager is null) return;
        var color = manager.GetPuzzleModel(false).activeBrushColor;
        DrawColor(color);
        PlayPaintSound(color);
    }

    // With no colour on the brush it wipes: still the brush at work.
    public override bool CanUseItem(GameItem item) => item.id == brushItemId && manager is not null;

    public void DrawColor(Color color)
    {
        SetSprite(GetSpriteName(color));
        manager?.SetColorByPart(color, baseName);
    }

    public void PlayPaintSound(Color color)
    {
        if (!GetSpriteName(color).Contains("empty", StringComparison.Ordinal)) audioManager?.PlaySound(Constants.SOUND_ALIEN_COLORING);
    }

    public string GetSpriteName(Color color) => AlienPuzzleRules.SpriteName(baseName, color);

    /// <summary>Shows the sprite of that name; none when the store has no such sprite.</summary>
    public void SetSprite(string partName)
    {
        if (spriteRenderer is null) return;
        var sprite = AssetBundleManager.instance?.GetSprite(partName);
        if (!ReferenceEquals(spriteRenderer.Sprite, sprite)) spriteRenderer.Sprite = sprite;
    }
}
