/*
 * Renders single layers through LayerRenderer and measures the samples: mean period for pitch,
 * share of positive samples for pulse width, peaks for repeats and panning. Most tests go through
 * the Render helper, which fixes the seed and asks for one channel; the stereo and noise tests
 * call LayerRenderer directly to choose these themselves. Expected periods are in samples at 44100
 * per second, so a frequency f gives 44100 / f.
 */
using OddRoom.Synth.Dsp;
using OddRoom.Synth.Voices;

namespace OddRoom.Synth.Tests.Voices;

public class LayerRendererTests
{
    /// <summary>
    /// Without a note and gate the layer's own Pitch and Length apply; tests of played notes pass
    /// both. The last two arguments are the seed and the channel count.
    /// </summary>
    private static float[] Render(Layer layer, double? note = null, double? gate = null) =>
        LayerRenderer.Render(layer, note, gate, 1, 42, 1).Channels[0];

    [Fact]
    public void A_440_Hz_sine_repeats_every_100_point_2_samples()
    {
        // No attack, decay or release and a sustain of 1 keep the level flat, so the envelope
        // cannot disturb the measured period.
        var layer = new Layer { Pitch = Curve.Constant(440), Length = 1, Envelope = new AdsrEnvelope(0, 0, 1, 0) };

        double period = Fixtures.MeanPeriod(Render(layer));

        Assert.Equal(44100.0 / 440, period, 2);
    }

    [Theory]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    public void Every_periodic_wave_sounds_at_the_note_it_is_given(Waveform wave)
    {
        var layer = new Layer { Wave = wave, Length = 0.5, Envelope = new AdsrEnvelope(0, 0, 1, 0) };

        // MIDI note 57 is the A an octave below 440 Hz, so 220 Hz and a period of about 200.5
        // samples.
        float[] samples = Render(layer, note: Pitch.FromMidi(57), gate: 0.5);

        Assert.Equal(44100.0 / 220, Fixtures.MeanPeriod(samples), 1);
    }

    [Fact]
    public void A_pitch_sweep_ends_at_its_last_frequency()
    {
        var layer = new Layer
        {
            Pitch = new Curve([(0, 200), (0.5, 800)], Interpolation.Exponential),
            Length = 1,
            Envelope = new AdsrEnvelope(0, 0, 1, 0),
        };

        float[] samples = Render(layer);

        // Half way through an exponential sweep from 200 to 800 Hz it is at 400 Hz.
        Assert.InRange(Fixtures.MeanPeriod(samples, (int)(0.24 * 44100), (int)(0.26 * 44100)), 44100.0 / 400 - 1.5, 44100.0 / 400 + 1.5);
        // The curve's last point is at 0.5 s, sample 22050; from there it holds 800 Hz, so this
        // window sees a steady period of about 55.1.
        Assert.Equal(44100.0 / 800, Fixtures.MeanPeriod(samples, 30000, 44000), 1);
    }

    [Fact]
    public void A_transposed_and_bent_layer_moves_the_note_by_that_many_semitones()
    {
        var layer = new Layer
        {
            Transpose = 12,
            Bend = Curve.Constant(-5),
            Length = 0.5,
            Envelope = new AdsrEnvelope(0, 0, 1, 0),
        };

        float[] samples = Render(layer, note: 220, gate: 0.5);

        // Transpose and bend add up: 12 - 5 = 7 semitones, which takes 220 Hz to about 329.6 Hz.
        double expected = 220 * Pitch.Ratio(7);
        Assert.Equal(44100 / expected, Fixtures.MeanPeriod(samples), 1);
    }

    [Fact]
    public void A_pulse_is_high_for_its_width_of_each_cycle()
    {
        var layer = new Layer { Wave = Waveform.Square, Width = Curve.Constant(0.2), Length = 1, Envelope = new AdsrEnvelope(0, 0, 1, 0) };

        float[] samples = Render(layer, note: 100, gate: 1);

        // At 100 Hz a cycle is 441 samples, and one second holds 100 whole cycles, so no partial
        // cycle skews the share; about 88 samples of each are high.
        double high = samples.Take(44100).Count(s => s > 0) / 44100.0;
        Assert.Equal(0.2, high, 2);
    }

    [Fact]
    public void Repeats_place_copies_at_their_interval_and_step_their_gain()
    {
        var layer = new Layer
        {
            Pitch = Curve.Constant(1000),
            Envelope = new PointEnvelope([(0, 0), (0.001, 1), (0.02, 0)], Interpolation.Linear),
            Repeat = new Repeat(Count: 3, Every: 0.1, Jitter: 0, PitchStep: 0, PitchJitter: 0, GainStep: -6, GainJitter: 0),
        };

        float[] samples = Render(layer);

        // 900 samples are just over 20 ms, enough to span one copy but not to reach the next. At
        // 0.05 s the window lies in the gap between two copies.
        double Peak(double at) => samples.Skip((int)(at * 44100)).Take(900).Max(s => Math.Abs(s));
        Assert.Equal(1.0, Peak(0), 1);
        Assert.Equal(0.5, Peak(0.1), 1);
        Assert.Equal(0.25, Peak(0.2), 1);
        Assert.Equal(0, Peak(0.05), 3);
        // The last copy starts at 0.2 s and lasts 0.02 s, so the buffer should end soon after 0.22
        // s.
        Assert.InRange(samples.Length, (int)(0.22 * 44100), (int)(0.23 * 44100));
    }

    [Fact]
    public void A_stereo_layer_panned_hard_left_leaves_the_right_side_silent()
    {
        var layer = new Layer { Pitch = Curve.Constant(300), Length = 0.1, Pan = Curve.Constant(-1) };

        var rendered = LayerRenderer.Render(layer, null, null, 1, 1, 2);

        Assert.True(rendered.Channels[0].Max() > 0.5);
        // The limit is tiny rather than zero, leaving room for rounding in the pan gains.
        Assert.True(rendered.Channels[1].Max(Math.Abs) < 1e-6);
    }

    [Fact]
    public void The_same_seed_gives_the_same_noise_and_another_seed_other_noise()
    {
        var layer = new Layer { Wave = Waveform.Noise, Noise = NoiseColor.Pink, Length = 0.2 };

        float[] a = LayerRenderer.Render(layer, null, null, 1, 7, 1).Channels[0];
        float[] b = LayerRenderer.Render(layer, null, null, 1, 7, 1).Channels[0];
        float[] c = LayerRenderer.Render(layer, null, null, 1, 8, 1).Channels[0];

        // The arrays are compared sample by sample without tolerance, so equal seeds must give
        // exactly equal noise.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}
