using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Unicorn;

/// <summary>The horn on the painting seen from the wall: shown once the horn has been given (visible, collected, used).</summary>
public sealed class HornController : BaseItemController
{
    public override bool VisibilityRule() => gameItem is { isVisible: true, hasBeenCollected: true, hasBeenUsed: true };

    public override void OnItemClick() { }
}
