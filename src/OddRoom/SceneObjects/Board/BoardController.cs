using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Board;

/// <summary>The cork board: tapped with one of its papers selected, it pins that paper.</summary>
public sealed class BoardController : BaseController
{
    public PaperController[] papers = [];

    public PaperController? GetPaperControllerById(int id)
    {
        foreach (var paper in papers)
            if (paper.gameItemId == id) return paper;
        return null;
    }

    public override bool CanUseItem(GameItem item) => GetPaperControllerById(item.id) is not null;

    public override void OnItemClick()
    {
        if (toolboxManager?.GetSelectedGameItem() is not { } selected) return;
        if (GetPaperControllerById(selected.id) is not { } paper)
        {
            // Something that is no paper of this board: refused, and it stays selected.
            RefuseSelectedItem();
            return;
        }
        audioManager?.PlaySound(Constants.SOUND_REVEAL);
        toolboxManager.SetSelectedGameItemUsed();
        paper.Refresh();
    }
}
