using OddRoom.State;

namespace OddRoom.SceneObjects.Lamp;

/// <summary>
/// The lamp's rules, on its lights item: the selected variant is the light (0 to 5 a colour, 6
/// plain light, 7 off) and isActive is power. Plain code, so the walkthrough checker can ask it.
/// </summary>
public static class LampLight
{
    public const int OnIndex = 6;
    public const int OffIndex = 7;

    public static bool HasPower(GameItem? lights) => lights is { isActive: true };

    /// <summary>Every variant but off is a light that shines, plain or coloured.</summary>
    public static bool IsLit(int variant) => variant != OffIndex;

    /// <summary>Without power the lamp is off. True when that changed the item.</summary>
    public static bool SwitchOffWithoutPower(GameItem lights)
    {
        if (HasPower(lights) || lights.selectedVariant == OffIndex) return false;
        lights.selectedVariant = OffIndex;
        return true;
    }

    /// <summary>The plug goes in: power, and the light on in <paramref name="onIndex"/>.</summary>
    public static void PlugIn(GameItem lights, int onIndex)
    {
        lights.isActive = true;
        lights.selectedVariant = onIndex;
    }

    /// <summary>A colour button: false (and no change) without power; otherwise the light takes the button's variant.</summary>
    public static bool Press(GameItem? lights, int buttonIndex)
    {
        if (!HasPower(lights)) return false;
        lights!.selectedVariant = buttonIndex;
        return true;
    }
}
