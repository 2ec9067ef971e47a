/*
 * Checks the rules behind the variant puzzles as plain static calls, with no game or scene built.
 * A bool row stands for the answers, and sprite names, ids and lengths are passed in directly.
 */
using OddRoom.SceneObjects.Variants;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The variant puzzles' rules without a scene: the answer row, angry faces, the pill, the shake's length.</summary>
public sealed class VariantRulesTests
{
    /// <summary>
    /// Set reports whether the index lies in the row, not whether the value changed. Indexes 3 and
    /// -1 are tried with false on a full row, so an index that was clamped or wrapped would spoil
    /// AllCorrect.
    /// </summary>
    [Fact]
    public void The_row_is_right_only_when_every_entry_is_and_an_index_outside_it_changes_nothing()
    {
        var answers = new bool[3];
        Assert.False(VariantAnswers.AllCorrect(answers));
        Assert.True(VariantAnswers.Set(answers, 0, true));
        Assert.True(VariantAnswers.Set(answers, 2, true));
        Assert.False(VariantAnswers.AllCorrect(answers));
        Assert.Equal("True,False,True", VariantAnswers.Describe(answers));
        Assert.True(VariantAnswers.Set(answers, 1, true));
        Assert.True(VariantAnswers.AllCorrect(answers));
        Assert.False(VariantAnswers.Set(answers, 3, false));
        Assert.False(VariantAnswers.Set(answers, -1, false));
        Assert.True(VariantAnswers.AllCorrect(answers));
        Assert.True(VariantAnswers.Set(answers, 1, false));
        Assert.False(VariantAnswers.AllCorrect(answers));
    }

    /// <summary>
    /// The match minds case, as "Angry" does not count, and a null name is simply not angry.
    /// </summary>
    [Theory]
    [InlineData("mushroom_red_2_puffed_angry", true)]
    [InlineData("mushroom_white_4_snarl_angry", true)]
    [InlineData("mushroom_red_3_sleepy", false)]
    [InlineData("Angry", false)]
    [InlineData(null, false)]
    public void Angry_faces_are_the_looks_named_so(string? sprite, bool angry) => Assert.Equal(angry, MushroomFaces.IsAngry(sprite));

    /// <summary>
    /// Null means that this face has no say, which differs from false, where the red face hides the
    /// pill.
    /// </summary>
    [Theory]
    [InlineData(52, 1, true)]
    [InlineData(52, 0, false)]
    [InlineData(52, 3, false)]
    [InlineData(53, 1, null)]
    [InlineData(54, 1, null)]
    public void Only_the_red_face_decides_the_pill(int face, int variant, bool? shows) =>
        Assert.Equal(shows, MushroomFaces.PillShows(face, variant, 52, 1));

    /// <summary>
    /// The quotient is cut down, not rounded: 1.0 / 0.15 is about 6.67 and gives 6. A period of
    /// zero gives 0 repeats.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.15f, 6)]
    [InlineData(0.5f, 0.15f, 3)]
    [InlineData(0.1f, 0.15f, 0)]
    [InlineData(0f, 0.15f, 0)]
    [InlineData(1.0f, 0f, 0)]
    public void A_shake_repeats_as_many_whole_periods_as_the_grumble_lasts(float clip, float period, int repeats) =>
        Assert.Equal(repeats, MushroomFaces.ShakeRepeats(clip, period));
}
