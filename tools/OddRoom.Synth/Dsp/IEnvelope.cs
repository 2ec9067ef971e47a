namespace OddRoom.Synth.Dsp;

/// <summary>An amplitude shape over time for one voice, given how long its note is held.</summary>
public interface IEnvelope
{
    /// <summary>Level (0 to 1) at <paramref name="time"/> seconds after the start, for a note held <paramref name="gate"/> seconds.</summary>
    double LevelAt(double time, double gate);

    /// <summary>Seconds until the envelope has fallen silent for good.</summary>
    double Length(double gate);
}
