using OddRoom.Synth.Dsp;
using OddRoom.Synth.Voices;

namespace OddRoom.Synth.Music;

/// <summary>
/// A patch made of synth layers. Notes are held for <see cref="Gate"/> of their written length;
/// chord notes can be spread by <see cref="Strum"/> seconds; <see cref="Send"/> feeds the shared reverb.
/// </summary>
public sealed class Instrument
{
    public required string Name { get; init; }

    public required IReadOnlyList<Layer> Layers { get; init; }

    public double GainDb { get; init; }

    public double Pan { get; init; }

    public double Gate { get; init; } = 1;

    public double Strum { get; init; }

    public double Send { get; init; }

    /// <summary>Pitch of hits that name no note (drums).</summary>
    public int HitNote { get; init; } = 60;

    public IReadOnlyList<Effect> Effects { get; init; } = [];
}
