using OddRoom.Engine.Core;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Mouth;

/// <summary>
/// The tongue hanging out of the mouth: it rolls the pill in when the mouth eats it, showing the
/// pill on it meanwhile, and is gone on every visit after that. A tap does nothing.
/// </summary>
public sealed class TongueController : BaseController
{
    public int pillItemId = MouthRules.PillId;
    public string tongueAnimation = "Tongue";
    public SceneObject? pill;
    private GameItem? pillItem;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        pillItem = gameManager?.FindGameItemById(pillItemId);
        if (MouthRules.IsPillEaten(pillItem)) Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        pillItem = (gameManager ?? GameManager.instance)?.FindGameItemById(pillItemId);
        if (MouthRules.IsPillEaten(pillItem) && pill is { ActiveSelf: false }) pill.SetActive(true);
    }

    public override void OnItemClick() { }

    public void PlayEatAnimation() => PlayAnimation(tongueAnimation);
}
