using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The rules of the cooker's and the oven's knobs and burners, on their game items alone: a knob
/// is on while its item is active, a burner is lit while its item is active, a burner lights only
/// with its knob on, and turning the knob off puts it out.
/// </summary>
public static class BurnerRules
{
    /// <summary>The knob stands on.</summary>
    public static bool IsOn(GameItem? knob) => knob is { isActive: true };

    /// <summary>The burner burns.</summary>
    public static bool IsLit(GameItem? burner) => burner is { isActive: true };

    /// <summary>What a burner shows: its flame while it is there (visible) and lit.</summary>
    public static bool ShowsFlame(GameItem? burner) => burner is { isVisible: true, isActive: true };

    /// <summary>The matches light a burner whose knob is on and which is not lit yet.</summary>
    public static bool CanLight(GameItem? knob, GameItem? burner) => IsOn(knob) && burner is { isActive: false };

    /// <summary>Lights the burner when it can be lit; true when that changed it, so it must be saved.</summary>
    public static bool Light(GameItem? knob, GameItem? burner)
    {
        if (!CanLight(knob, burner)) return false;
        burner!.isActive = true;
        return true;
    }

    /// <summary>Puts the burner out; true only when it was lit, so an unlit burner is never saved again.</summary>
    public static bool PutOut(GameItem? burner)
    {
        if (!IsLit(burner)) return false;
        burner!.isActive = false;
        return true;
    }

    /// <summary>Turns a knob on or off; its burner goes out with it.</summary>
    public static void Turn(GameItem knob, GameItem? burner, bool on)
    {
        knob.isActive = on;
        if (!on) PutOut(burner);
    }
}
