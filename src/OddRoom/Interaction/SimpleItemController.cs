namespace OddRoom.Interaction;

/// <summary>The flags an item must match for a passive element to show.</summary>
public sealed class VisibilityRuleObject
{
    public bool isVisible = true;
    public bool hasBeenCollected = true;
}

/// <summary>A passive element that shows while its item's flags match its rule (by default: a picture of a thing already picked up).</summary>
public sealed class SimpleItemController : BaseItemController
{
    public VisibilityRuleObject visibilityRule = new();

    public override bool VisibilityRule() =>
        gameItem is not null
        && gameItem.isVisible == visibilityRule.isVisible
        && gameItem.hasBeenCollected == visibilityRule.hasBeenCollected;

    public override void OnItemClick() { }
}
