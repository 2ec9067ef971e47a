using OddRoom.Engine.Core;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Maze;

/// <summary>
/// The study's chest, the gate of the maze. Locked (its item not active) a tap enters the maze;
/// unlocked by the maze's key a tap lifts the lid; opened a tap looks inside. It always shows
/// its item's look, and the things in it peek over the rim only while the lid is up.
/// </summary>
public sealed class ChestController : BaseItemController, ILeadsToScenes
{
    public const string OpenedMark = "opened";

    public IEnumerable<string> ScenesAhead => [Constants.SCENE_MINIGAME_MAZE, Constants.SCENE_ROOM1_WALL4_CHEST_DETAIL];

    private bool isLocked;

    /// <summary>The tips of what lies inside, drawn over the rim; shown only while the chest is open.</summary>
    public SceneObject? contents;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (gameItem is not null) gameItem.LoadActualSprite(rend);
        isLocked = !(gameItem?.isActive ?? false);
        ShowContents();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        isLocked = !(gameItem?.isActive ?? false);
        // The look follows the saved item, so the wall agrees with whatever changed it.
        if (gameItem?.GetActualSprite() is { } sprite && rend is not null && !ReferenceEquals(rend.Sprite, sprite)) rend.Sprite = sprite;
        ShowContents();
    }

    public override void OnItemClick()
    {
        if (gameItem is null) return;
        if (isLocked)
        {
            GameFlowManager.instance?.GoToDetailScene(Constants.SCENE_MINIGAME_MAZE);
        }
        else if (!IsOpened())
        {
            audioManager?.PlaySound(Constants.SOUND_SWITCH);
            gameItem.ChangeVariant(rend);
            gameItem.Update();
            ShowContents();
        }
        else
        {
            GameFlowManager.instance?.GoToDetailScene(Constants.SCENE_ROOM1_WALL4_CHEST_DETAIL);
        }
    }

    private bool IsOpened() => gameItem?.GetActualSprite()?.Name.Contains(OpenedMark, StringComparison.Ordinal) == true;

    private void ShowContents()
    {
        var open = IsOpened();
        if (contents is not null && contents.ActiveSelf != open) contents.SetActive(open);
    }
}
