using OddRoom.Engine.Rendering;
using OddRoom.State;

namespace OddRoom.Interaction;

/// <summary>
/// An element bound to one game item: it looks the item up again every frame and shows or hides
/// itself by its visibility rule (by default: visible and not yet collected).
/// </summary>
public abstract class BaseItemController : BaseController
{
    public int gameItemId;
    protected GameItem? gameItem;
    protected SpriteRenderer? rend;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        rend = GetComponent<SpriteRenderer>();
        RefreshGameItem();
    }

    protected override void OnFrame()
    {
        if (ShouldRefreshOnUpdate()) RefreshGameItem();
    }

    public virtual bool ShouldRefreshOnUpdate() => true;

    public virtual bool VisibilityRule() => gameItem is { isVisible: true, hasBeenCollected: false };

    public virtual void Show() => SetVisibility(true);

    public void Hide() => SetVisibility(false);

    /// <summary>Shows or hides the element and stores the item's visibility; a collected item is left alone.</summary>
    public void SetVisibility(bool isVisible)
    {
        if (gameItem is null) RefreshGameItem();
        if (gameItem is null || gameItem.hasBeenCollected) return;
        Object.SetActive(isVisible);
        gameItem.isVisible = isVisible;
        gameItem.Update();
    }

    /// <summary>The name of the sprite the element shows now; none without a renderer.</summary>
    public string? GetActualSprite() => (rend ?? GetComponent<SpriteRenderer>())?.Sprite?.Name;

    public GameItem? GetGameItem() => gameItem;

    protected void RefreshGameItem()
    {
        gameManager ??= GameManager.instance;
        gameItem = gameManager?.FindGameItemById(gameItemId);
        SetupGameItem();
    }

    protected void SetupGameItem() => Object.SetActive(VisibilityRule());

    protected void ReloadGameItem() => gameItem = (gameManager ?? GameManager.instance)?.FindGameItemById(gameItemId);
}
