namespace OddRoom.Puzzles;

/// <summary>
/// The smoke roll's progress, saved in "rollpuzzle-prefs.json": which layers are on the roll and
/// whether it has been rolled. A flag once set stays set.
/// </summary>
public sealed class RollPuzzleModel
{
    public bool isCigarettePaperActive;
    public bool isTobaccoActive;
    public bool isFilterActive;
    public bool isJaanquaBasicActive;
    public bool isJaanquaWithSpecialActive;
    public bool hasBeenSmokeRolled;
}
