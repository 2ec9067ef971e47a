namespace OddRoom.Puzzles;

/// <summary>The cooker burner (item 59): always there to be tapped, lit while the cooker knob is on.</summary>
public sealed class CookerFlameController : BurnerController
{
    public CookerButtonController? button;

    protected override int BurnerItemId => 59;
    protected override KnobController? Knob => button;
}
