using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Lamp;

/// <summary>The lamp: its sprite follows the lights item's variant; without power it is switched off.</summary>
public sealed class LightsController : BaseItemController
{
    private int lightOffIndex = LampLight.OffIndex;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // Only a real change is written: a visit to the dark lamp writes nothing.
        if (gameItem is not null && !LampLight.HasPower(gameItem) && gameItem.selectedVariant != lightOffIndex)
        {
            LampLight.SwitchOffWithoutPower(gameItem);
            gameItem.Update();
        }
        gameItem?.LoadActualSprite(rend);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        gameItem?.LoadActualSprite(rend);
    }

    public override bool VisibilityRule() => gameItem is { isVisible: true };

    public override void OnItemClick() { }
}
