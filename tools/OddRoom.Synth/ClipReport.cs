namespace OddRoom.Synth;

/// <summary>One clip of a bake: its measurements, and whether it was rendered now or was already up to date.</summary>
public sealed record ClipReport(
    string Name,
    string SourcePath,
    double DurationSeconds,
    double PeakDbfs,
    double RmsDbfs,
    bool IsLoop,
    double? SeamStep,
    bool WasBaked);
