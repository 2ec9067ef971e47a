using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Unicorn;

/// <summary>The horn on the unicorn in the close-up: shown once given (visible and used), whether or not it was collected first.</summary>
public sealed class HornTemplateController : BaseItemController
{
    public override bool VisibilityRule() => gameItem is { isVisible: true, hasBeenUsed: true };

    /// <summary>Shows the horn and keeps it visible; unlike the base, also for a horn already collected.</summary>
    public override void Show()
    {
        if (gameItem is null) RefreshGameItem();
        Object.SetActive(true);
        if (gameItem is null) return;
        gameItem.isVisible = true;
        gameItem.Update();
    }

    public override void OnItemClick() { }
}
