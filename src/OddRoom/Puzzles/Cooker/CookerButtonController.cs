namespace OddRoom.Puzzles;

/// <summary>The cooker's working knob, which lights the cooker burner.</summary>
public sealed class CookerButtonController : KnobController
{
    public int cookerButtonId = 58;
    public int cookerFlameId = 59;

    protected override int KnobItemId => cookerButtonId;
    protected override int? FlameItemId => cookerFlameId;

    public bool IsCookerActive() => IsKnobOn();
}
