using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Lamp;

/// <summary>The wall socket: tapped with the plug, it powers the lamp and turns it on; it shows the plug once it is in.</summary>
public sealed class PlugController : BaseController
{
    public int plugKeyItemId;
    public int lightsItemId;
    public int lightsOnIndex = LampLight.OnIndex;

    private GameItem? plugKeyItem;
    private GameItem? lightsItem;
    private SpriteRenderer? rend;

    /// <summary>The socket as it is drawn empty, and with the plug in (the same plug as the toolbox's).</summary>
    public Sprite? socketSprite;
    public Sprite? pluggedSprite;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        plugKeyItem = gameManager?.FindGameItemById(plugKeyItemId);
        lightsItem = gameManager?.FindGameItemById(lightsItemId);
        rend = GetComponent<SpriteRenderer>();
        ShowSocket();
    }

    protected override void OnFrame() => ShowSocket();

    public override void OnItemClick()
    {
        if (toolboxManager?.GetSelectedGameItem() is null) return;
        if (!IsToolboxItemSelected(plugKeyItem) || lightsItem is null)
        {
            RefuseSelectedItem();
            return;
        }
        audioManager?.PlaySound(Constants.SOUND_SWITCH);
        LampLight.PlugIn(lightsItem, lightsOnIndex);
        lightsItem.Update();
        toolboxManager?.SetSelectedGameItemUsed();
    }

    public override bool CanUseItem(GameItem item) => lightsItem is not null && plugKeyItem is not null && item.id == plugKeyItem.id;

    private void ShowSocket()
    {
        if (rend is null) return;
        var sprite = plugKeyItem is { hasBeenUsed: true } ? pluggedSprite : socketSprite;
        if (!ReferenceEquals(rend.Sprite, sprite)) rend.Sprite = sprite;
    }
}
