namespace OddRoom.AssetBaker.Validation;

/// <summary>One problem found, with where it is and what to do about it in plain words.</summary>
public sealed record ValidationProblem(ProblemKind Kind, string Where, string Message)
{
    public override string ToString() => $"{Where}: {Message}";
}
