namespace OddRoom.SceneObjects.Variants;

/// <summary>
/// The answer row of a variant-selection puzzle, with no scene object: one entry per child, true
/// while that child shows its correct look. The walkthrough checker can ask it the same question.
/// </summary>
public static class VariantAnswers
{
    /// <summary>Stores one child's answer; false (and no change) for an index outside the row.</summary>
    public static bool Set(bool[] answers, int index, bool correctAnswer)
    {
        if (index < 0 || index >= answers.Length) return false;
        answers[index] = correctAnswer;
        return true;
    }

    /// <summary>Every entry is true.</summary>
    public static bool AllCorrect(bool[] answers) => Array.TrueForAll(answers, a => a);

    /// <summary>The row as the log shows it: "True,False,...".</summary>
    public static string Describe(bool[] answers) => string.Join(",", answers.Select(a => a ? "True" : "False"));
}
