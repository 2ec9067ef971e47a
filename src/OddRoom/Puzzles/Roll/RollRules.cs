using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>What a tap on the roll does.</summary>
public enum RollMove
{
    None,
    Filter,
    Tobacco,
    JaanquaBasic,
    JaanquaWithSpecial,
    Roll,
}

/// <summary>
/// The rules of the smoke roll on its model: which layer a tap with the selected item adds, in
/// the order the roll allows, and when a tap rolls it. No scene object is involved.
/// </summary>
public static class RollRules
{
    public const int CigaretteFilterId = 64;
    public const int TobaccoId = 15;
    public const int JaanquaPlantId = 28;
    public const int SpecialIngredientId = 63;

    /// <summary>
    /// The move for a tap with the item <paramref name="selectedId"/> (none for no selection) in
    /// <paramref name="selectedVariant"/>. The first case that fits wins; an item whose own case
    /// does not fit falls through, so any tap rolls once the special ingredient is on. A rolled
    /// roll takes nothing more.
    /// </summary>
    public static RollMove MoveFor(RollPuzzleModel model, int? selectedId, int selectedVariant)
    {
        if (model.hasBeenSmokeRolled) return RollMove.None;
        if (selectedId == CigaretteFilterId && model.isCigarettePaperActive) return RollMove.Filter;
        if (selectedId == TobaccoId && model.isCigarettePaperActive) return RollMove.Tobacco;
        if (selectedId == JaanquaPlantId && selectedVariant == Constants.JAANQUA_PLANT_CRUSHED_VARIANT
            && model.isCigarettePaperActive && model.isTobaccoActive)
            return RollMove.JaanquaBasic;
        if (selectedId == SpecialIngredientId && model.isJaanquaBasicActive) return RollMove.JaanquaWithSpecial;
        if (model.isJaanquaWithSpecialActive) return RollMove.Roll;
        return RollMove.None;
    }

    /// <summary>Sets the flag a move stands for; false for <see cref="RollMove.None"/>.</summary>
    public static bool Apply(RollPuzzleModel model, RollMove move)
    {
        switch (move)
        {
            case RollMove.Filter: model.isFilterActive = true; return true;
            case RollMove.Tobacco: model.isTobaccoActive = true; return true;
            case RollMove.JaanquaBasic: model.isJaanquaBasicActive = true; return true;
            case RollMove.JaanquaWithSpecial: model.isJaanquaWithSpecialActive = true; return true;
            case RollMove.Roll: model.hasBeenSmokeRolled = true; return true;
            default: return false;
        }
    }

    /// <summary>The rolled result is still waiting on the mat: rolled and not yet picked up.</summary>
    public static bool IsResultWaiting(RollPuzzleModel model, GameItem? result) =>
        model.hasBeenSmokeRolled && result is { hasBeenCollected: false };
}
