namespace OddRoom.Puzzles;

/// <summary>The oven burner (item 37) at the back of the oven: tappable while the door is open, lit while the oven knob is on.</summary>
public sealed class OvenFlameController : BurnerController
{
    public OvenButtonController? ovenButton;

    protected override int BurnerItemId => 37;
    protected override KnobController? Knob => ovenButton;
}
