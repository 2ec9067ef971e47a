using OddRoom.Synth.Dsp;
using OddRoom.Synth.Voices;

namespace OddRoom.Synth.Recipes;

/// <summary>A sound effect: layered voices, master effects, and how the result is finished.</summary>
public sealed class Recipe
{
    public required string Name { get; init; }

    public int Channels { get; init; } = 1;

    /// <summary>Target peak after normalisation, in dBFS.</summary>
    public double PeakDb { get; init; } = -3;

    /// <summary>Exact length in seconds; null trims the tail once it has faded out.</summary>
    public double? Duration { get; init; }

    /// <summary>A loop repeats seamlessly; its length is <see cref="Duration"/>.</summary>
    public bool Loop { get; init; }

    public ulong Seed { get; init; }

    /// <summary>How far below the peak the tail counts as faded out, in dB.</summary>
    public double TrimDb { get; init; } = -60;

    public required IReadOnlyList<Layer> Layers { get; init; }

    public IReadOnlyList<Effect> Effects { get; init; } = [];
}
