using System.Numerics;
using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Unicorn;

/// <summary>
/// The bone as the wall sees it: on the small painting, wherever the close-up's bone lies, and
/// only while it lies there (revealed, not yet picked up). Its place is the bone item's position
/// mapped into the painting's local space.
/// </summary>
public sealed class BoneViewController : BaseItemController
{
    /// <summary>Close-up world units to the painting's local units, per axis, and where the close-up's origin falls.</summary>
    public Vector2 viewScale = Vector2.One;
    public Vector2 viewOffset;

    public override bool VisibilityRule() => gameItem is not null && UnicornController.IsBoneLying(gameItem);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Place();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        Place();
    }

    public override void OnItemClick() { }

    private void Place()
    {
        if (gameItem is null) return;
        var at = viewOffset + viewScale * new Vector2(gameItem.position.X, gameItem.position.Y);
        var local = new Vector3(at, Object.LocalPosition.Z);
        if (local != Object.LocalPosition) Object.LocalPosition = local;
    }
}
