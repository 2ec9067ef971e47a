/*
 * Checks that WavFile keeps samples, channel count and the loop mark through a write and a read,
 * that a one-shot has the plain 16-bit layout, and that other data is refused.
 */
using OddRoom.Synth.Audio;

namespace OddRoom.Synth.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void A_stereo_loop_comes_back_from_its_file_sample_for_sample_and_still_a_loop()
    {
        var buffer = new AudioBuffer(2, 1000) { IsLoop = true };
        for (int i = 0; i < 1000; i++)
        {
            buffer.Channels[0][i] = (float)Math.Sin(i * 0.05) * 0.7f;
            buffer.Channels[1][i] = -(i / 1000f);
        }

        string path = Path.Combine(Fixtures.TempFolder(), "Loop.wav");
        WavFile.Write(path, buffer);
        AudioBuffer back = WavFile.Read(path);

        Assert.Equal(2, back.ChannelCount);
        Assert.Equal(1000, back.Frames);
        Assert.True(back.IsLoop);
        // The channels hold different signals, so swapped channels would fail. The tolerance is
        // one 16-bit step, the most that rounding to the file's format may cost.
        for (int c = 0; c < 2; c++)
        {
            for (int i = 0; i < 1000; i++)
            {
                Assert.Equal(buffer.Channels[c][i], back.Channels[c][i], 1.0 / 32768);
            }
        }
    }

    [Fact]
    public void A_one_shot_is_written_as_plain_16_bit_pcm_at_44100_hz()
    {
        byte[] bytes = WavFile.Encode(new AudioBuffer(1, 10));

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // A 44-byte header plus 10 mono frames of 2 bytes; the exact length leaves no room for any
        // further chunk.
        Assert.Equal(44 + 20, bytes.Length);
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.False(WavFile.Decode(bytes).IsLoop);
    }

    [Fact]
    public void A_file_that_is_not_a_wav_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => WavFile.Decode("not a wave file at all"u8.ToArray()));
    }
}
