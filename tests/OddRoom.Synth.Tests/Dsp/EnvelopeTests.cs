/*
 * Checks envelope levels at chosen times against values worked out by hand. LevelAt takes the time
 * since the note began and the gate, the time for which it is held; Length gives the time at which
 * the envelope is over. AdsrEnvelope is tested for its stages, an early release and a curved
 * decay, PointEnvelope for both ways of joining points.
 */
using OddRoom.Synth.Dsp;

namespace OddRoom.Synth.Tests.Dsp;

public class EnvelopeTests
{
    // attack 0.1, decay 0.2 to sustain 0.5, release 0.4; the note is held for 1 s.
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 0.5)]
    [InlineData(0.1, 1.0)]
    [InlineData(0.2, 0.75)]
    [InlineData(0.3, 0.5)]
    [InlineData(0.9, 0.5)]
    [InlineData(1.2, 0.25)]
    [InlineData(1.4, 0.0)]
    [InlineData(2.0, 0.0)]
    public void An_adsr_envelope_passes_through_its_stages_at_the_stated_times(double time, double expected)
    {
        var envelope = new AdsrEnvelope(attack: 0.1, decay: 0.2, sustain: 0.5, release: 0.4);

        Assert.Equal(expected, envelope.LevelAt(time, gate: 1.0), 6);
        // The length is the gate plus the release, 1.0 + 0.4.
        Assert.Equal(1.4, envelope.Length(1.0), 9);
    }

    [Fact]
    public void A_note_let_go_during_the_attack_releases_from_the_level_it_reached()
    {
        var envelope = new AdsrEnvelope(attack: 0.2, decay: 0.1, sustain: 0.8, release: 0.2);

        // Let go at 0.1 s, half way up: half the release later it is at a quarter.
        Assert.Equal(0.5, envelope.LevelAt(0.1, gate: 0.1), 6);
        // The release starts from 0.5, not from the sustain level; starting from 0.8 would give
        // 0.4 here.
        Assert.Equal(0.25, envelope.LevelAt(0.2, gate: 0.1), 6);
    }

    [Fact]
    public void A_bent_decay_drops_faster_at_first_than_a_straight_one()
    {
        var straight = new AdsrEnvelope(0, 1, 0, 0.1, curvePower: 1);
        var bent = new AdsrEnvelope(0, 1, 0, 0.1, curvePower: 3);

        // The gate of 10 s keeps the release out of the way. Half way through a decay to zero the
        // level is 0.5 to the power of curvePower, so 3 gives 0.125.
        Assert.Equal(0.5, straight.LevelAt(0.5, 10), 6);
        Assert.Equal(0.125, bent.LevelAt(0.5, 10), 6);
    }

    [Fact]
    public void A_point_envelope_joins_linearly_or_evenly_in_decibels()
    {
        var linear = new PointEnvelope([(0, 0), (0.1, 1), (0.3, 0)], Interpolation.Linear);
        var exponential = new PointEnvelope([(0, 1), (1, 0.01)], Interpolation.Exponential);

        Assert.Equal(0.5, linear.LevelAt(0.05, 0), 6);
        Assert.Equal(0.5, linear.LevelAt(0.2, 0), 6);
        Assert.Equal(0, linear.LevelAt(0.5, 0));
        // Half way from 0 dB to -40 dB is -20 dB.
        Assert.Equal(0.1, exponential.LevelAt(0.5, 0), 6);
        Assert.Equal(0.3, linear.Length(0), 9);
    }

    [Fact]
    public void An_exponential_fade_to_zero_ends_in_silence()
    {
        var envelope = new PointEnvelope([(0, 1), (0.2, 0)], Interpolation.Exponential);

        // Zero has no place on a decibel scale. The expected 0.01 is the square root of 1 *
        // 0.0001, so the fade heads for 0.0001 (-80 dB) and becomes exactly 0 at its last point.
        Assert.Equal(0.01, envelope.LevelAt(0.1, 0), 6);
        Assert.Equal(0, envelope.LevelAt(0.2, 0));
        Assert.Equal(0, envelope.LevelAt(0.25, 0));
    }
}
