using System.Buffers.Binary;
using System.Text;

namespace OddRoom.Synth.Audio;

/// <summary>
/// 16-bit PCM WAV files. A loop is marked with a "smpl" chunk spanning the whole clip, so a clip
/// says by itself that it is meant to repeat.
/// </summary>
public static class WavFile
{
    /// <summary>Writes the buffer as 16-bit PCM; samples beyond full scale are clamped to the rail.</summary>
    public static void Write(string path, AudioBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        byte[] bytes = Encode(buffer);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        // Written beside the target and moved over it, so a build stopped midway leaves no half file.
        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The bytes of a whole WAV file for the buffer.</summary>
    public static byte[] Encode(AudioBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int channels = buffer.ChannelCount;
        int frames = buffer.Frames;
        int dataBytes = frames * channels * 2;
        int smplBytes = buffer.IsLoop ? 8 + 36 + 24 : 0;
        using var stream = new MemoryStream(44 + dataBytes + smplBytes);
        using var writer = new BinaryWriter(stream, Encoding.ASCII);

        writer.Write("RIFF"u8);
        writer.Write(4 + (8 + 16) + (8 + dataBytes) + smplBytes);
        writer.Write("WAVE"u8);

        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(AudioBuffer.SampleRate);
        writer.Write(AudioBuffer.SampleRate * channels * 2);
        writer.Write((short)(channels * 2));
        writer.Write((short)16);

        writer.Write("data"u8);
        writer.Write(dataBytes);
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                writer.Write(ToPcm16(buffer.Channels[c][i]));
            }
        }

        if (buffer.IsLoop)
        {
            writer.Write("smpl"u8);
            writer.Write(36 + 24);
            writer.Write(0); // manufacturer
            writer.Write(0); // product
            writer.Write(1_000_000_000 / AudioBuffer.SampleRate); // sample period in ns
            writer.Write(60); // unity note
            writer.Write(0); // pitch fraction
            writer.Write(0); // SMPTE format
            writer.Write(0); // SMPTE offset
            writer.Write(1); // one loop
            writer.Write(0); // sampler data
            writer.Write(0); // cue id
            writer.Write(0); // forward loop
            writer.Write(0); // start frame
            writer.Write(frames - 1); // last frame of the loop, inclusive
            writer.Write(0); // fraction
            writer.Write(0); // endless
        }

        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>Reads a 16-bit PCM WAV file, mono or stereo, back into float samples.</summary>
    public static AudioBuffer Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            return Decode(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public static AudioBuffer Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }

        int channels = 0;
        int bits = 0;
        ReadOnlySpan<byte> data = default;
        bool hasData = false;
        bool isLoop = false;
        int offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(offset, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(offset + 4, 4));
            int body = offset + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                throw new InvalidDataException("chunk runs past the end of the file");
            }

            if (id.SequenceEqual("fmt "u8))
            {
                short format = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 2, 2));
                int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format != 1 || bits != 16 || rate != AudioBuffer.SampleRate || channels is < 1 or > 2)
                {
                    throw new InvalidDataException($"expected 16-bit PCM at {AudioBuffer.SampleRate} Hz, mono or stereo");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = bytes.Slice(body, size);
                hasData = true;
            }
            else if (id.SequenceEqual("smpl"u8) && size >= 36)
            {
                isLoop = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 28, 4)) > 0;
            }

            offset = body + size + (size & 1);
        }

        if (channels == 0 || !hasData)
        {
            throw new InvalidDataException("missing fmt or data chunk");
        }

        int frames = data.Length / (2 * channels);
        var buffer = new AudioBuffer(channels, frames) { IsLoop = isLoop };
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                short s = BinaryPrimitives.ReadInt16LittleEndian(data.Slice((i * channels + c) * 2, 2));
                buffer.Channels[c][i] = s / 32768f;
            }
        }

        return buffer;
    }

    private static short ToPcm16(float sample)
    {
        double scaled = Math.Round(sample * 32768.0);
        return (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
    }
}
