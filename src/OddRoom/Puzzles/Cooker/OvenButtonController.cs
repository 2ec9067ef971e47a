namespace OddRoom.Puzzles;

/// <summary>The oven's knob, which lights the oven burner.</summary>
public sealed class OvenButtonController : KnobController
{
    public int ovenButtonId = 36;
    public int ovenFlameId = 37;

    protected override int KnobItemId => ovenButtonId;
    protected override int? FlameItemId => ovenFlameId;

    public bool IsOvenActive() => IsKnobOn();
}
