namespace OddRoom.Puzzles;

/// <summary>The cooker's second knob: it turns and remembers how it stands, and lights nothing.</summary>
public sealed class DummyCookerButtonController : KnobController
{
    public int cookerButtonId = 66;

    protected override int KnobItemId => cookerButtonId;

    public bool IsCookerActive() => IsKnobOn();
}
