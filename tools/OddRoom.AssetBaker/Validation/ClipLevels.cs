namespace OddRoom.AssetBaker.Validation;

/// <summary>A clip's length and levels: peak of the largest sample, RMS over all samples of all channels, in dBFS.</summary>
public sealed record ClipLevels(double DurationSeconds, int Channels, double PeakDbfs, double RmsDbfs);
