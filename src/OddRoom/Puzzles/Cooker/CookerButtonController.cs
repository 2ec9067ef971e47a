using System.Numerics;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The cooker's working knob: a tap turns it on or off, and off puts the cooker burner out. Its
/// rotation follows its item every frame, so it stands as saved on every visit.
/// </summary>
public sealed class CookerButtonController : BaseController
{
    public int cookerButtonId = 58;
    public int cookerFlameId = 59;
    public Vector3 onAngle;
    private Vector3 offAngle;
    private GameItem? cookerButtonGameItem;
    private GameItem? cookerFlameGameItem;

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

    /// <summary>Looks the items up and stands the knob as its item says; off keeps the burner out.</summary>
    public void SetupState()
    {
        gameManager ??= GameManager.instance;
        cookerButtonGameItem = gameManager?.FindGameItemById(cookerButtonId);
        cookerFlameGameItem = gameManager?.FindGameItemById(cookerFlameId);
        var on = BurnerRules.IsOn(cookerButtonGameItem);
        KnobTurn.Show(Object, on, onAngle, offAngle);
        if (!on) SwitchOffFlame();
    }

    /// <summary>The tap's turn: from on to off (the burner goes out) or from off to on.</summary>
    public void UpdateAngle()
    {
        var turned = KnobTurn.Turn(Object, onAngle, offAngle);
        if (turned is not { } on || cookerButtonGameItem is null) return;
        cookerButtonGameItem.isActive = on;
        cookerButtonGameItem.Update();
        if (!on) SwitchOffFlame();
    }

    /// <summary>Puts the burner out; saved only when it was lit, so a knob at rest writes nothing.</summary>
    public void SwitchOffFlame()
    {
        if (BurnerRules.PutOut(cookerFlameGameItem)) cookerFlameGameItem!.Update();
    }

    /// <summary>The knob's item has been looked up and stands on.</summary>
    public bool IsCookerActive() => BurnerRules.IsOn(cookerButtonGameItem);
}
