using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Interaction;

namespace OddRoom.Puzzles;

/// <summary>How a knob stands and turns: its rotation shows its item, and a tap reads the rotation to know which way to go.</summary>
internal static class KnobTurn
{
    /// <summary>Puts the knob at its on or off angle; a knob already there is left untouched.</summary>
    public static void Show(SceneObject knob, bool on, Vector3 onAngle, Vector3 offAngle)
    {
        var angle = on ? onAngle : offAngle;
        if (!UiUtils.AreAnglesSame(knob.LocalEulerAngles, angle)) knob.LocalEulerAngles = angle;
    }

    /// <summary>
    /// Turns the knob to the other end: true when it went on, false when it went off, null when it
    /// stood at neither angle and stays where it is.
    /// </summary>
    public static bool? Turn(SceneObject knob, Vector3 onAngle, Vector3 offAngle)
    {
        var current = knob.LocalEulerAngles;
        if (UiUtils.AreAnglesSame(current, onAngle))
        {
            knob.LocalEulerAngles = offAngle;
            return false;
        }
        if (UiUtils.AreAnglesSame(current, offAngle))
        {
            knob.LocalEulerAngles = onAngle;
            return true;
        }
        return null;
    }
}
