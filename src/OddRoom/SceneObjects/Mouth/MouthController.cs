using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Mouth;

/// <summary>
/// The mouth in the wall: fed the pill, it eats it (the tongue rolls it in) and a second later the
/// Jaanqua plant grows out of it.
/// </summary>
public sealed class MouthController : BaseController
{
    public int pillItemId = MouthRules.PillId;
    public SimpleCollectItemController? jaanjaanquaplant;
    public TongueController? tongue;
    private GameItem? pillItem;

    /// <summary>The wait between eating the pill and the plant coming up.</summary>
    public const int GrowDelay = 1;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        pillItem = gameManager?.FindGameItemById(pillItemId);
        // A plant owed from a visit cut short is simply there, grown.
        if (jaanjaanquaplant is not null
            && MouthRules.IsPlantOwed(pillItem, gameManager?.FindGameItemById(jaanjaanquaplant.gameItemId)))
            jaanjaanquaplant.Show();
    }

    public override void OnItemClick()
    {
        if (!IsToolboxItemSelected(pillItem) || jaanjaanquaplant is null)
        {
            if (toolboxManager?.GetSelectedGameItem() is not null) RefuseSelectedItem();
            return;
        }
        toolboxManager!.SetSelectedGameItemUsed();
        tongue?.PlayEatAnimation();
        audioManager?.PlaySound(Constants.SOUND_EAT);
        DelayExecution(GrowPlant, GrowDelay);
    }

    public override bool CanUseItem(GameItem item) => pillItem is not null && item.id == pillItem.id && jaanjaanquaplant is not null;

    /// <summary>Runs the action after whole seconds, as a frame task of the mouth: it is lost if the scene goes first.</summary>
    public void DelayExecution(Action action, int delay) => StartTask(DelayTask(action, delay));

    private static IEnumerator<Engine.Tasks.Wait> DelayTask(Action action, int delay)
    {
        yield return Engine.Tasks.Wait.ForSeconds(delay);
        action();
    }

    private void GrowPlant()
    {
        audioManager?.PlaySound(Constants.SOUND_GROW);
        if (jaanjaanquaplant is null) return;
        jaanjaanquaplant.Show();
        jaanjaanquaplant.PlayAnimation(jaanjaanquaplant.revealAnimationName);
    }
}
