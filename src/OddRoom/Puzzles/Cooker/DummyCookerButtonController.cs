using System.Numerics;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>The cooker's second knob: it turns and remembers how it stands, and lights nothing.</summary>
public sealed class DummyCookerButtonController : BaseController
{
    public int cookerButtonId = 66;
    public Vector3 onAngle;
    private Vector3 offAngle;
    private GameItem? cookerButtonGameItem;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        offAngle = baseAngle;
        SetupState();
    }

    protected override void OnFrame() => SetupState();

    public override void OnItemClick()
    {
        audioManager?.PlaySound(Constants.SOUND_BUTTON_TAP);
        UpdateAngle();
    }

    public void SetupState()
    {
        gameManager ??= GameManager.instance;
        cookerButtonGameItem = gameManager?.FindGameItemById(cookerButtonId);
        KnobTurn.Show(Object, BurnerRules.IsOn(cookerButtonGameItem), onAngle, offAngle);
    }

    public void UpdateAngle()
    {
        var turned = KnobTurn.Turn(Object, onAngle, offAngle);
        if (turned is not { } on || cookerButtonGameItem is null) return;
        cookerButtonGameItem.isActive = on;
        cookerButtonGameItem.Update();
    }

    public bool IsCookerActive() => BurnerRules.IsOn(cookerButtonGameItem);
}
