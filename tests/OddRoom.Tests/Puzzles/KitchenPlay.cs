using OddRoom.Tests.Support;

namespace OddRoom.Tests.Puzzles;

/// <summary>
/// The room played at the cooker and the oven: the scenes and items of the kitchen by name, and a
/// restart that drops the run as a crash or a killed process would.
/// </summary>
public sealed class KitchenPlay : RoomPlay
{
    public const string Wall = "Room1Wall1";
    public const string Cooker = "Room1Wall1Cut1";
    public const string Oven = "Room1Wall1Cut2";

    public const int Pot = 10, Glass = 11, Mushroom = 12, StarDust = 13, Bone = 14, BlumumboItem = 18;
    public const int Plant = 28, OvenKnob = 36, OvenBurner = 37, Matches = 38, CookerKnob = 58, CookerBurner = 59, SecondKnob = 66;
    public const int Brush = 17;

    /// <summary>Drops this run without its quit path and starts the game again on the same folder.</summary>
    public void Restart() => Restart(quit: false);
}
