using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>The packet of papers: every tap lays the papers out on the roll, whatever is in hand.</summary>
public sealed class CigarettePapersController : BaseController
{
    public RollPuzzleManager? manager;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        manager = RollPuzzleManager.instance;
    }

    public override void OnItemClick()
    {
        manager ??= RollPuzzleManager.instance;
        if (manager is null) return;
        manager.EnablePapers();
        audioManager?.PlaySound(Constants.SOUND_CIGARETTE_PAPER_REVEAL);
    }
}
