using OddRoom.State;

namespace OddRoom.SceneObjects.Mouth;

/// <summary>The rules of the mouth, its tongue and its teeth on the pill and the Jaanqua plant; no scene object.</summary>
public static class MouthRules
{
    public const int PillId = 29;
    public const int JaanquaId = 28;

    /// <summary>The pill has been eaten.</summary>
    public static bool IsPillEaten(GameItem? pill) => pill is { hasBeenUsed: true };

    /// <summary>
    /// The pill was eaten but the plant never came up (the player left or quit within the second it
    /// takes): without this the pill is gone and the plant can never be had.
    /// </summary>
    public static bool IsPlantOwed(GameItem? pill, GameItem? plant) =>
        IsPillEaten(pill) && plant is { isVisible: false, hasBeenCollected: false };

    /// <summary>The teeth crush the selected item: the Jaanqua plant, dried.</summary>
    public static bool CanCrush(GameItem? selected) =>
        selected is { id: JaanquaId, selectedVariant: Constants.JAANQUA_PLANT_DRIED_VARIANT };

    /// <summary>Turns the dried plant into the crushed one; false when it is not the dried plant.</summary>
    public static bool Crush(GameItem? plant)
    {
        if (!CanCrush(plant)) return false;
        plant!.selectedVariant = Constants.JAANQUA_PLANT_CRUSHED_VARIANT;
        return true;
    }
}
