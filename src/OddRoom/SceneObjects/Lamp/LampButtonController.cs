using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Lamp;

/// <summary>A colour button of the lamp: with power, a tap lights the lamp in its colour; it glows while that colour is on.</summary>
public sealed class LampButtonController : BaseController
{
    public int lightsItemId;
    public int buttonIndex;
    public Sprite? onSprite;
    public Sprite? offSprite;

    private GameItem? lightsItem;
    private SpriteRenderer? rend;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        lightsItem = gameManager?.FindGameItemById(lightsItemId);
        rend = GetComponent<SpriteRenderer>();
        ShowState();
    }

    protected override void OnFrame() => ShowState();

    public override void OnItemClick()
    {
        // Without power the buttons are dead: no sound.
        if (lightsItem is null || !LampLight.HasPower(lightsItem)) return;
        audioManager?.PlaySound(Constants.SOUND_BUTTON_TAP);
        var changed = lightsItem.selectedVariant != buttonIndex;
        LampLight.Press(lightsItem, buttonIndex);
        if (changed) lightsItem.Update();
    }

    private void ShowState()
    {
        if (rend is null) return;
        var sprite = lightsItem is not null && lightsItem.selectedVariant == buttonIndex ? onSprite : offSprite;
        if (!ReferenceEquals(rend.Sprite, sprite)) rend.Sprite = sprite;
    }
}
