namespace OddRoom.Synth;

/// <summary>A bake in which some clips could not be made or failed their checks; the rest were baked.</summary>
public sealed class SoundBakeException : Exception
{
    public SoundBakeException(IReadOnlyList<string> problems, IReadOnlyList<ClipReport> reports)
        : base("Sound bake failed:" + Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  " + p)))
    {
        Problems = problems;
        Reports = reports;
    }

    public SoundBakeException()
    {
    }

    public SoundBakeException(string message)
        : base(message)
    {
    }

    public SoundBakeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public IReadOnlyList<string> Problems { get; } = [];

    /// <summary>The clips that did bake (or were up to date).</summary>
    public IReadOnlyList<ClipReport> Reports { get; } = [];
}
