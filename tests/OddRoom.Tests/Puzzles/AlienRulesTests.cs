/*
 * Checks the colouring's rules directly on AlienPuzzleModel, with no scene, host or file. The
 * tests build a model through SetColorByPart and EnableColor, or fill its fields by hand, and then
 * ask IsSolution, CheckCorrectSolution or ProblemOf about it. IsSolution only judges the recorded
 * parts, CheckCorrectSolution also sets the model's solved flag, and ProblemOf returns the first
 * complaint about a loaded model, or null. The solution table CorrectVariants is the shared
 * reference for expected names and colours.
 */
using OddRoom.Puzzles;
using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;
using PicturePart = OddRoom.Puzzles.AlienPuzzleModel.PicturePart;

namespace OddRoom.Tests.Puzzles;

/// <summary>The colouring's rules on a model, without a game.</summary>
public sealed class AlienRulesTests
{
    /// <summary>
    /// Records the parts in the order given, through the same rule that painting uses. A part left
    /// out is not recorded as EMPTY; it is simply missing, which IsSolution treats differently.
    /// </summary>
    private static AlienPuzzleModel Painted(params (string Part, Color Color)[] parts)
    {
        var model = new AlienPuzzleModel();
        foreach (var (part, color) in parts) AlienPuzzleRules.SetColorByPart(model, color, part);
        return model;
    }

    /// <summary>
    /// Builds a new array on each read, so a test can slice or filter it without touching the
    /// shared table.
    /// </summary>
    private static (string, Color)[] Solution => AlienPuzzleRules.CorrectVariants.Select(p => (p.partName, p.color)).ToArray();

    [Fact]
    public void The_solution_names_sixteen_parts_four_of_each_real_colour()
    {
        var table = AlienPuzzleRules.CorrectVariants;
        Assert.Equal(Enumerable.Range(1, 16).Select(i => "alien" + i), table.Select(p => p.partName));
        // Four parts in each of four colours already account for all sixteen rows.
        Assert.All(new[] { Color.RED, Color.GREEN, Color.BLUE, Color.YELLOW }, c => Assert.Equal(4, table.Count(p => p.color == c)));
        Assert.DoesNotContain(table, p => p.color == Color.EMPTY);
        Assert.Equal([Color.BLUE, Color.YELLOW, Color.RED, Color.GREEN], table.Take(4).Select(p => p.color));
    }

    /// <summary>
    /// Lets several scene objects stand for one part: both alien5_left and a plain alien5 lead to
    /// alien5. Only the first underscore counts, and a leading one gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("alien5_left", "alien5")]
    [InlineData("alien12", "alien12")]
    [InlineData("alien3_a_b", "alien3")]
    [InlineData("_x", "")]
    public void A_part_is_its_objects_name_up_to_the_first_separator(string objectName, string part) =>
        Assert.Equal(part, AlienPuzzleRules.BaseName(objectName));

    [Theory]
    [InlineData("alien7", Color.GREEN, "alien7_green")]
    [InlineData("alien12", Color.EMPTY, "alien12_empty")]
    [InlineData("alien5", Color.BLUE, "alien5_blue")]
    [InlineData("alien1", Color.YELLOW, "alien1_yellow")]
    [InlineData("alien16", Color.RED, "alien16_red")]
    public void A_parts_sprite_is_its_name_and_its_colour_in_lower_case(string part, Color color, string sprite) =>
        Assert.Equal(sprite, AlienPuzzleRules.SpriteName(part, color));

    [Fact]
    public void Painting_records_a_part_once_in_first_seen_order_and_reports_only_real_changes()
    {
        var model = new AlienPuzzleModel();
        // The first EMPTY counts as a change because it adds the part's row, although an
        // unrecorded part reads as EMPTY as well. The same call again changes nothing and returns
        // false.
        Assert.True(AlienPuzzleRules.SetColorByPart(model, Color.EMPTY, "alien3"));
        Assert.True(AlienPuzzleRules.SetColorByPart(model, Color.EMPTY, "alien1"));
        Assert.False(AlienPuzzleRules.SetColorByPart(model, Color.EMPTY, "alien3"));
        Assert.True(AlienPuzzleRules.SetColorByPart(model, Color.RED, "alien3"));
        // Recolouring alien3 changed its row in place, so it still stands before alien1.
        Assert.Equal(["alien3", "alien1"], model.pictureParts.Select(p => p.partName));
        Assert.Equal(Color.RED, AlienPuzzleRules.GetColorByPart(model, "alien3"));
        Assert.Equal(Color.EMPTY, AlienPuzzleRules.GetColorByPart(model, "alien9"));
        // Names are compared exactly.
        Assert.Equal(Color.EMPTY, AlienPuzzleRules.GetColorByPart(model, "Alien3"));
    }

    [Fact]
    public void A_colour_is_offered_once_in_the_order_it_came()
    {
        var model = new AlienPuzzleModel();
        Assert.False(AlienPuzzleRules.IsColorAvailable(model, Color.RED));
        Assert.True(AlienPuzzleRules.EnableColor(model, Color.YELLOW));
        Assert.True(AlienPuzzleRules.EnableColor(model, Color.RED));
        Assert.False(AlienPuzzleRules.EnableColor(model, Color.YELLOW));
        Assert.Equal([Color.YELLOW, Color.RED], model.activeColors);
        Assert.True(AlienPuzzleRules.IsColorAvailable(model, Color.RED));
        Assert.False(AlienPuzzleRules.IsColorAvailable(model, Color.GREEN));
        // A missing model offers no colour, and asking it must not throw.
        Assert.False(AlienPuzzleRules.IsColorAvailable(null, Color.RED));
    }

    [Fact]
    public void The_picture_is_solved_by_the_sixteenth_right_colour_and_stays_solved()
    {
        var parts = Solution;
        var model = Painted(parts[..15]);
        // Fifteen right and one never shown: the recorded ones are all right.
        Assert.True(AlienPuzzleRules.IsSolution(model.pictureParts));
        // Once alien16 has a row, its EMPTY counts as a wrong colour, so the same fifteen right
        // parts no longer pass.
        AlienPuzzleRules.SetColorByPart(model, Color.EMPTY, "alien16");
        Assert.False(AlienPuzzleRules.CheckCorrectSolution(model));
        Assert.False(model.isPuzzleSolved);

        AlienPuzzleRules.SetColorByPart(model, Color.RED, "alien16");
        Assert.True(AlienPuzzleRules.CheckCorrectSolution(model));
        Assert.True(model.isPuzzleSolved);

        // The check reports the picture as it is now and so returns false, but the flag set
        // earlier is not taken back.
        AlienPuzzleRules.SetColorByPart(model, Color.GREEN, "alien3");
        Assert.False(AlienPuzzleRules.CheckCorrectSolution(model));
        Assert.True(model.isPuzzleSolved);
    }

    public static TheoryData<string, Color, bool> OneOddPart => new()
    {
        { "alien8", Color.RED, true },
        { "alien8", Color.BLUE, false },
        { "alien8", Color.EMPTY, false },
        // A part the solution does not know fails the picture for good: only real parts may record.
        { "easel_view_alien8", Color.RED, false },
        { "alien17", Color.RED, false },
    };

    [Theory]
    [MemberData(nameof(OneOddPart))]
    public void Every_recorded_part_needs_its_row_and_its_colour(string part, Color color, bool solved)
    {
        // Takes alien8 out and puts the odd row at the end, leaving fifteen right rows and one in
        // question. The first case also shows that the order of rows does not matter.
        var parts = Solution.Where(p => p.Item1 != "alien8").Append((part, color)).ToArray();
        Assert.Equal(solved, AlienPuzzleRules.IsSolution(Painted(parts).pictureParts));
    }

    /// <summary>
    /// The first text picks the change made to the model in the test's switch, and the second is
    /// the exact complaint expected, with null for a usable model.
    /// </summary>
    public static TheoryData<string, string?> Files => new()
    {
        { "fresh", null },
        { "painted and offered", null },
        { "brush 7", "the brush holds an unknown colour 7" },
        { "offered 9", "the palette offers an unknown colour 9" },
        { "offered twice", "the palette offers a colour twice" },
        { "part colour -1", "alien2 has an unknown colour -1" },
        { "part unnamed", "a part has no name" },
        { "part twice", "a part is recorded twice" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_saved_model_is_usable_only_with_known_colours_each_offered_and_each_part_recorded_once(string content, string? problem)
    {
        var model = new AlienPuzzleModel();
        // A fresh model is tested with nothing recorded or offered; the other cases start from one
        // valid model, so the single change made below is the only thing that can be wrong.
        if (content != "fresh")
        {
            model.activeBrushColor = Color.GREEN;
            model.activeColors = [Color.RED, Color.GREEN];
            model.pictureParts = [new PicturePart("alien1", Color.BLUE), new PicturePart("alien2", Color.EMPTY)];
        }
        switch (content)
        {
            case "brush 7": model.activeBrushColor = (Color)7; break;
            case "offered 9": model.activeColors.Add((Color)9); break;
            case "offered twice": model.activeColors.Add(Color.RED); break;
            // Index 1 is alien2, the part the expected message names.
            case "part colour -1": model.pictureParts[1].color = (Color)(-1); break;
            case "part unnamed": model.pictureParts.Add(new PicturePart("", Color.RED)); break;
            // The colour differs from the first alien1 row, so the name alone makes it a
            // duplicate.
            case "part twice": model.pictureParts.Add(new PicturePart("alien1", Color.RED)); break;
        }
        Assert.Equal(problem, AlienPuzzleRules.ProblemOf(model));
    }
}
