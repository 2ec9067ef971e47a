namespace OddRoom.Engine.Animation;

/// <summary>A float parameter compared with a threshold: above (greater than) or below (less than).</summary>
public sealed record TransitionCondition(int Parameter, string ParameterName, bool Above, float Threshold)
{
    internal bool Holds(float value) => Above ? value > Threshold : value < Threshold;
}
