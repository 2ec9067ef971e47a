using OddRoom.Synth.Dsp;

namespace OddRoom.Synth.Music;

/// <summary>A music loop: tempo, metre, length in bars, instruments, patterns and their arrangement.</summary>
public sealed class Score
{
    public required string Name { get; init; }

    /// <summary>Beats per minute.</summary>
    public double Tempo { get; init; } = 100;

    public int BeatsPerBar { get; init; } = 4;

    /// <summary>Length of the loop in bars.</summary>
    public int Bars { get; init; }

    public double PeakDb { get; init; } = -1.5;

    public ulong Seed { get; init; }

    /// <summary>Random timing spread (seconds, always late) and velocity spread, for a played feel.</summary>
    public double HumanizeTime { get; init; }

    public double HumanizeVelocity { get; init; }

    public required IReadOnlyDictionary<string, Instrument> Instruments { get; init; }

    public required IReadOnlyDictionary<string, Pattern> Patterns { get; init; }

    public required IReadOnlyList<Track> Tracks { get; init; }

    /// <summary>The shared send bus (usually one reverb, fully wet).</summary>
    public IReadOnlyList<Effect> SendEffects { get; init; } = [];

    /// <summary>Effects over the whole mix (a gentle compressor).</summary>
    public IReadOnlyList<Effect> MasterEffects { get; init; } = [];

    public double SecondsPerBeat => 60.0 / Tempo;

    public double DurationSeconds => Bars * BeatsPerBar * SecondsPerBeat;
}
