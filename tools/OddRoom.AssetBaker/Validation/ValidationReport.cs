using System.Text;

namespace OddRoom.AssetBaker.Validation;

/// <summary>The outcome of a validation: the problems, and notes on checks that had nothing to check.</summary>
public sealed class ValidationReport
{
    internal ValidationReport(IReadOnlyList<ValidationProblem> problems, IReadOnlyList<string> notes, int referencesChecked)
    {
        Problems = problems;
        Notes = notes;
        ReferencesChecked = referencesChecked;
    }

    public IReadOnlyList<ValidationProblem> Problems { get; }

    /// <summary>Checks skipped because their input does not exist yet (no sound table, no audio...).</summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>How many name uses were looked at, so a run that read nothing is visible.</summary>
    public int ReferencesChecked { get; }

    public bool IsValid => Problems.Count == 0;

    public IEnumerable<ValidationProblem> OfKind(ProblemKind kind) => Problems.Where(p => p.Kind == kind);

    /// <summary>Every problem and note, one a line, for a console or a test message.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        foreach (var p in Problems) text.Append("error: ").AppendLine(p.ToString());
        foreach (var n in Notes) text.Append("note: ").AppendLine(n);
        text.Append(IsValid ? "assets are valid" : $"{Problems.Count} problem(s)")
            .Append($" ({ReferencesChecked} references checked)");
        return text.ToString();
    }

    public override string ToString() => Format();
}
