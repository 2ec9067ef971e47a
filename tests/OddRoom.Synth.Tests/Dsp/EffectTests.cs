/*
 * Feeds clicks and a short burst through the echo, reverb and compressor effects and checks the
 * samples that come out. An effect object holds the settings, Create makes a processor for a
 * number of channels, and Process changes the buffer in place, so the tests read results from the
 * array they passed in. Mixing.ProcessCircular takes the effect itself and treats the buffer as a
 * loop.
 */
using OddRoom.Synth.Audio;
using OddRoom.Synth.Dsp;

namespace OddRoom.Synth.Tests.Dsp;

public class EffectTests
{
    [Fact]
    public void An_echo_repeats_a_click_after_its_delay_at_the_mix_and_feedback_level()
    {
        float[][] buffer = Mixing.Allocate(1, 44100);
        buffer[0][0] = 1;

        new EchoEffect(time: 0.1, feedback: 0.5, mix: 0.5, damp: 20000, pingPong: false).Create(1).Process(buffer);

        Assert.Equal(1, buffer[0][0], 3);
        // 0.1 s is 4410 samples. The first repeat is at most 1 * mix = 0.5 and the second, after
        // one feedback pass, at most 0.25; the ranges leave room below for damping.
        Assert.InRange(buffer[0][4410], 0.4, 0.5);
        Assert.InRange(buffer[0][8820], 0.2, 0.25);
        Assert.Equal(0, buffer[0][2000], 6);
    }

    [Fact]
    public void A_reverb_leaves_a_tail_that_dies_away()
    {
        float[][] buffer = Mixing.Allocate(2, 44100 * 3);
        buffer[0][0] = 1;
        buffer[1][0] = 1;

        new ReverbEffect(size: 0.5, damp: 0.5, mix: 1, preDelay: 0).Create(2).Process(buffer);

        double early = Energy(buffer[0], 0.05, 0.3);
        double late = Energy(buffer[0], 2.5, 3.0);
        Assert.True(early > 0);
        Assert.True(late < early * 1e-4, $"tail energy {late} should be far below {early}");
        // Both channels got the same click, so a difference here shows that the reverb treats them
        // differently.
        Assert.NotEqual(buffer[0][3000], buffer[1][3000]);
    }

    [Fact]
    public void A_look_ahead_limiter_holds_a_sudden_peak_down_near_its_threshold()
    {
        float[][] buffer = Mixing.Allocate(1, 4410);
        for (int i = 2000; i < 2400; i++)
        {
            buffer[0][i] = i % 2 == 0 ? 1f : -1f;
        }

        // The burst is 12 dB over the threshold, and a ratio of 50 leaves 0.24 dB of that. Without
        // look-ahead its first samples would pass at full level before the gain came down.
        new CompressorEffect(thresholdDb: -12, ratio: 50, attack: 0.0005, release: 0.05, makeupDb: 0, lookAhead: 0.003).Create(1).Process(buffer);

        double peak = buffer[0].Max(s => Math.Abs(s));
        Assert.InRange(20 * Math.Log10(peak), -13.0, -9.0);
    }

    [Fact]
    public void Processing_a_loop_round_brings_an_echo_from_the_end_back_in_at_the_start()
    {
        float[][] loop = Mixing.Allocate(1, 44100);
        loop[0][44100 - 441] = 1;

        Mixing.ProcessCircular(new EchoEffect(0.1, 0, 1, 20000, false), loop);

        // The echo lands 0.1 s after the click, which is 0.09 s into the next pass.
        Assert.InRange(loop[0][3969], 0.9, 1.01);
    }

    private static double Energy(float[] samples, double from, double to)
    {
        double sum = 0;
        for (int i = (int)(from * 44100); i < (int)(to * 44100); i++)
        {
            sum += (double)samples[i] * samples[i];
        }

        return sum;
    }
}
