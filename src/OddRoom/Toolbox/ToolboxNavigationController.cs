/*
 * Polls the toolbox manager on each frame, so a new, spent or changed selection shows without any
 * notification. The picture goes on the inner sprite, scaled to the width of the sprite on
 * scaledBy. A tap opens the toolbox through GameFlowManager.
 */
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Toolbox;

/// <summary>The toolbox button in the room: shows the selected item's current look and opens the toolbox screen.</summary>
public sealed class ToolboxNavigationController : BaseController
{
    public SceneObject? innerSprite;
    public SceneObject? scaledBy;

    private GameItem? selectedGameItem;

    protected override void OnFrame()
    {
        selectedGameItem = ToolboxManager.instance?.GetSelectedGameItem();
        var picture = selectedGameItem?.GetActualSprite();
        var inner = innerSprite?.GetComponent<SpriteRenderer>();
        if (inner is null) return;
        var reference = scaledBy?.GetComponent<SpriteRenderer>()?.Sprite;
        if (picture is not null && reference is not null)
        {
            // One factor for all axes keeps the proportions: a reference 2 wide and a picture 4
            // wide give 0.5. Only the width is matched, so a tall picture can stand higher than
            // the reference.
            var s = reference.LocalBounds.Size.X / picture.LocalBounds.Size.X;
            innerSprite!.LocalScale = new Vector3(s, s, s);
            inner.Sprite = picture;
        }
        else
        {
            inner.Sprite = null;
        }
    }

    public override void OnItemClick() => GameFlowManager.instance?.GoToToolboxScene();
}
