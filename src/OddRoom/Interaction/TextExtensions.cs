namespace Extensions;

public static class TextExtensions
{
    /// <summary>Turns each backslash-n written in a table into a line break; none stays none.</summary>
    public static string? ParseNewLines(this string? value) => value?.Replace("\\n", "\n", StringComparison.Ordinal);
}
