using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The rules of the cooking pot on its game items: where the pot stands, which ingredient the
/// selected item is, when it boils and when its Blumumbo waits where it stood.
/// </summary>
public static class PotRules
{
    /// <summary>The pot stands on the cooker: placed (collected and used) and not boiled yet (still active).</summary>
    public static bool IsOnCooker(GameItem? pot) =>
        pot is { isVisible: true, hasBeenCollected: true, hasBeenUsed: true, isActive: true };

    /// <summary>The pot has boiled: its item went inactive when the Blumumbo came out.</summary>
    public static bool HasBoiled(GameItem? pot) => pot is { isActive: false };

    /// <summary>The Blumumbo waits where the pot stood until it is picked up.</summary>
    public static bool ShowsBlumumbo(GameItem? pot, GameItem? blumumbo) =>
        HasBoiled(pot) && blumumbo is { hasBeenCollected: false };

    /// <summary>An ingredient has gone into the pot.</summary>
    public static bool IsIn(GameItem? ingredient) => ingredient is { hasBeenUsed: true };

    /// <summary>
    /// Which ingredient the selected item is: the index of the first entry whose id it has (and,
    /// where an entry names a variant, whose variant it shows), or -1 for none.
    /// </summary>
    public static int ChooseIngredient(GameItem? selected, IReadOnlyList<(int itemId, int? variant)> ingredients)
    {
        if (selected is null) return -1;
        for (var i = 0; i < ingredients.Count; i++)
        {
            var (itemId, variant) = ingredients[i];
            if (selected.id == itemId && (variant is null || selected.selectedVariant == variant)) return i;
        }
        return -1;
    }

    /// <summary>The pot boils once the burner is lit, the pot stands there unboiled and every ingredient is in.</summary>
    public static bool CanBoil(GameItem? burner, GameItem? pot, bool allIngredientsIn, bool isBoilingStarted) =>
        BurnerRules.IsLit(burner) && pot is { isActive: true } && allIngredientsIn && !isBoilingStarted;

    /// <summary>Every ingredient is in.</summary>
    public static bool AllIn(IEnumerable<GameItem?> ingredients) => ingredients.All(IsIn);

    /// <summary>Boiling ends: the pot is spent and the burner goes out (its knob stays on).</summary>
    public static void FinishBoiling(GameItem? pot, GameItem? burner)
    {
        if (pot is not null) pot.isActive = false;
        if (burner is not null) burner.isActive = false;
    }
}
