using System.Numerics;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>The oven's knob: a tap turns it on or off, and off puts the oven burner out.</summary>
public sealed class OvenButtonController : BaseController
{
    public int ovenButtonId = 36;
    public int ovenFlameId = 37;
    public Vector3 onAngle;
    private Vector3 offAngle;
    private GameItem? ovenButtonGameItem;
    private GameItem? ovenFlameGameItem;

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
        ovenButtonGameItem = gameManager?.FindGameItemById(ovenButtonId);
        ovenFlameGameItem = gameManager?.FindGameItemById(ovenFlameId);
        var on = BurnerRules.IsOn(ovenButtonGameItem);
        KnobTurn.Show(Object, on, onAngle, offAngle);
        if (!on) SwitchOffFlame();
    }

    public void UpdateAngle()
    {
        var turned = KnobTurn.Turn(Object, onAngle, offAngle);
        // A knob whose item is missing turns but stores nothing, like the cooker's knobs.
        if (turned is not { } on || ovenButtonGameItem is null) return;
        ovenButtonGameItem.isActive = on;
        ovenButtonGameItem.Update();
        if (!on) SwitchOffFlame();
    }

    public void SwitchOffFlame()
    {
        if (BurnerRules.PutOut(ovenFlameGameItem)) ovenFlameGameItem!.Update();
    }

    public bool IsOvenActive() => BurnerRules.IsOn(ovenButtonGameItem);
}
