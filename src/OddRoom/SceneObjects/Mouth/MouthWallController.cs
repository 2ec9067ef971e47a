using OddRoom.Engine.Core;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Mouth;

/// <summary>
/// The mouth on the wall, showing what its close-up shows: the tongue hanging out until the pill
/// has been eaten, the Jaanqua plant standing in it once it has come up and until it is picked.
/// It takes no taps (the wall's hotspot does) and never writes.
/// </summary>
public sealed class MouthWallController : BaseController
{
    public int pillItemId = MouthRules.PillId;
    public int jaanquaId = MouthRules.JaanquaId;
    public SceneObject? tongue;
    public SceneObject? plant;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Show();
    }

    protected override void OnFrame() => Show();

    public override void OnItemClick() { }

    private void Show()
    {
        var pill = gameManager?.FindGameItemById(pillItemId);
        var jaanqua = gameManager?.FindGameItemById(jaanquaId);
        tongue?.SetActive(!MouthRules.IsPillEaten(pill));
        // A plant owed from a cut-short visit comes up as soon as the close-up is seen again; the
        // wall shows it only once it is really there.
        plant?.SetActive(jaanqua is { isVisible: true, hasBeenCollected: false });
    }
}
