namespace OddRoom.Synth;

/// <summary>A recipe or score that cannot be read, with the file and line where it went wrong.</summary>
public sealed class SynthFormatException : Exception
{
    public SynthFormatException(string file, long line, long column, string problem)
        : base($"{file}:{line}:{column}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public SynthFormatException()
    {
        File = string.Empty;
        Problem = string.Empty;
    }

    public SynthFormatException(string message)
        : base(message)
    {
        File = string.Empty;
        Problem = message;
    }

    public SynthFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = string.Empty;
        Problem = message;
    }

    public string File { get; }

    public long Line { get; }

    public string Problem { get; }
}
