using OddRoom.Puzzles;

namespace OddRoom.Tests.Puzzles;

/// <summary>The smoke roll's rules without a scene: which layer a tap adds, in which order.</summary>
public sealed class RollRulesTests
{
    private const int Filter = 64, Tobacco = 15, Plant = 28, Glitter = 63, Brush = 17;

    /// <summary>A model from its flags as letters: P papers, T tobacco, F filter, J plant, S special, R rolled.</summary>
    private static RollPuzzleModel Model(string flags) => new()
    {
        isCigarettePaperActive = flags.Contains('P'),
        isTobaccoActive = flags.Contains('T'),
        isFilterActive = flags.Contains('F'),
        isJaanquaBasicActive = flags.Contains('J'),
        isJaanquaWithSpecialActive = flags.Contains('S'),
        hasBeenSmokeRolled = flags.Contains('R'),
    };

    public static TheoryData<string, int?, int, RollMove> Taps => new()
    {
        // Nothing goes on before the papers, whatever is in hand.
        { "", Tobacco, 0, RollMove.None },
        { "", Filter, 0, RollMove.None },
        { "", Plant, 2, RollMove.None },
        { "", Glitter, 0, RollMove.None },
        { "", null, 0, RollMove.None },
        { "P", Tobacco, 0, RollMove.Tobacco },
        { "P", Filter, 0, RollMove.Filter },
        // The plant goes on the tobacco, and only crushed.
        { "P", Plant, 2, RollMove.None },
        { "PT", Plant, 0, RollMove.None },
        { "PT", Plant, 1, RollMove.None },
        { "PT", Plant, 2, RollMove.JaanquaBasic },
        // The glitter goes on the plant.
        { "PT", Glitter, 0, RollMove.None },
        { "PTJ", Glitter, 0, RollMove.JaanquaWithSpecial },
        { "PTJ", null, 0, RollMove.None },
        // The filter fits at any time after the papers.
        { "PTJ", Filter, 0, RollMove.Filter },
        { "PTJS", Filter, 0, RollMove.Filter },
        // With the glitter on, any other tap rolls, with or without the filter.
        { "PTJS", null, 0, RollMove.Roll },
        { "PTJS", Brush, 0, RollMove.Roll },
        { "PTJS", Plant, 1, RollMove.Roll },
        { "PTFJS", null, 0, RollMove.Roll },
        // Rolled, it takes nothing more: no second smoke.
        { "PTJSR", null, 0, RollMove.None },
        { "PTJSR", Filter, 0, RollMove.None },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_adds_the_layer_the_order_allows_and_nothing_else(string flags, int? selected, int variant, RollMove expected)
    {
        var model = Model(flags);
        Assert.Equal(expected, RollRules.MoveFor(model, selected, variant));
    }
}
