namespace OddRoom.Desktop;

/// <summary>Why the game cannot start: one line for standard error, the lines of the message screen, the exit code.</summary>
public sealed record StartupProblem(string Summary, IReadOnlyList<string> Lines, int ExitCode);
