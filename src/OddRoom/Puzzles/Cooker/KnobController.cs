using System.Numerics;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// A knob of the cooker or the oven: a tap turns it on or off, and off puts its burner out (when it
/// has one). Its rotation follows its item every frame, so it stands as saved on every visit.
/// </summary>
public abstract class KnobController : BaseController
{
    public Vector3 onAngle;
    private Vector3 offAngle;
    private GameItem? knobGameItem;
    private GameItem? flameGameItem;

    /// <summary>The item that stores whether the knob is on.</summary>
    protected abstract int KnobItemId { get; }

    /// <summary>The burner this knob lights, or none for a knob that only turns.</summary>
    protected virtual int? FlameItemId => null;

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
        knobGameItem = gameManager?.FindGameItemById(KnobItemId);
        flameGameItem = FlameItemId is { } flame ? gameManager?.FindGameItemById(flame) : null;
        var on = BurnerRules.IsOn(knobGameItem);
        KnobTurn.Show(Object, on, onAngle, offAngle);
        if (!on) SwitchOffFlame();
    }

    /// <summary>The tap's turn: from on to off (the burner goes out) or from off to on.</summary>
    public void UpdateAngle()
    {
        var turned = KnobTurn.Turn(Object, onAngle, offAngle);
        // A knob whose item is missing turns but stores nothing.
        if (turned is not { } on || knobGameItem is null) return;
        knobGameItem.isActive = on;
        knobGameItem.Update();
        if (!on) SwitchOffFlame();
    }

    /// <summary>Puts the burner out; saved only when it was lit, so a knob at rest writes nothing.</summary>
    public void SwitchOffFlame()
    {
        if (BurnerRules.PutOut(flameGameItem)) flameGameItem!.Update();
    }

    /// <summary>The knob's item has been looked up and stands on.</summary>
    public bool IsKnobOn() => BurnerRules.IsOn(knobGameItem);
}
