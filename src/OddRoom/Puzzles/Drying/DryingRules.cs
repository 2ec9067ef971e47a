using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The rules of drying the Jaanqua plant in the oven, on its game items: the plant goes in fresh,
/// dries when the door shuts on the lit oven, and comes back out dried.
/// </summary>
public static class DryingRules
{
    /// <summary>Anything but the fresh look counts as dried (the crushed plant too).</summary>
    public static bool IsDried(GameItem? plant) =>
        plant is not null && plant.selectedVariant != Constants.JAANQUA_PLANT_BASIC_VARIANT;

    /// <summary>The plant lies in the oven: picked up, put in (used) and still in the room (visible).</summary>
    public static bool IsInOven(GameItem? plant) => plant is { isVisible: true, hasBeenCollected: true, hasBeenUsed: true };

    /// <summary>The selected item is the fresh plant, which goes into the oven.</summary>
    public static bool CanPutIn(GameItem? plant, GameItem? selected) =>
        plant is not null && selected is not null && selected.id == plant.id && !IsDried(plant);

    /// <summary>The dried plant lying in the oven can be taken back.</summary>
    public static bool CanTakeBack(GameItem? plant) => IsDried(plant) && IsInOven(plant);

    /// <summary>Shutting the door dries a fresh plant that lies in the oven while the burner is lit.</summary>
    public static bool CanDry(GameItem? plant, GameItem? burner, bool plantInOven) =>
        plant is { selectedVariant: Constants.JAANQUA_PLANT_BASIC_VARIANT } && BurnerRules.IsLit(burner) && plantInOven;

    /// <summary>Dries the plant when it can be dried; true when it changed.</summary>
    public static bool Dry(GameItem? plant, GameItem? burner, bool plantInOven)
    {
        if (!CanDry(plant, burner, plantInOven)) return false;
        plant!.selectedVariant = Constants.JAANQUA_PLANT_DRIED_VARIANT;
        return true;
    }
}
