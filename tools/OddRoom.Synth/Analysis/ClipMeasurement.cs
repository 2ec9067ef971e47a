namespace OddRoom.Synth.Analysis;

/// <summary>
/// What a clip measures. Levels are dBFS: peak of the largest sample, RMS over all samples of all
/// channels (a full-scale sine reads -3 dB). For a loop, <see cref="SeamStep"/> is the jump from
/// its last sample to its first and <see cref="SeamLimit"/> what the signal around the seam allows.
/// </summary>
public sealed record ClipMeasurement(
    double DurationSeconds,
    int Channels,
    double PeakDbfs,
    double RmsDbfs,
    bool IsLoop,
    double? SeamStep,
    double? SeamLimit)
{
    public bool IsSilent => RmsDbfs < ClipAnalysis.SilenceFloorDbfs;

    public bool IsClipping => PeakDbfs >= ClipAnalysis.ClippingDbfs;

    public bool HasSeamClick => SeamStep > SeamLimit;

    /// <summary>Why the clip cannot ship; empty when it can.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (IsSilent)
        {
            problems.Add($"silent: RMS {RmsDbfs:0.0} dBFS is below the floor of {ClipAnalysis.SilenceFloorDbfs} dBFS");
        }

        if (IsClipping)
        {
            problems.Add($"clipping: peak {PeakDbfs:0.00} dBFS reaches full scale");
        }

        if (HasSeamClick)
        {
            problems.Add($"clicks at the loop seam: step {SeamStep:0.0000} is above {SeamLimit:0.0000}");
        }

        return problems;
    }
}
