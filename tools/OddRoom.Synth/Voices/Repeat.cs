namespace OddRoom.Synth.Voices;

/// <summary>
/// Plays a layer several times: every <paramref name="Every"/> s, each time moved by up to
/// <paramref name="Jitter"/> s, stepped and scattered in pitch (semitones) and gain (dB).
/// Bubbles, footsteps, crackles and ratchets are made this way.
/// </summary>
public sealed record Repeat(
    int Count,
    double Every,
    double Jitter,
    double PitchStep,
    double PitchJitter,
    double GainStep,
    double GainJitter);
