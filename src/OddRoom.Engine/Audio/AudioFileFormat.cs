using System.Buffers.Binary;
using System.Text;

namespace OddRoom.Engine.Audio;

/// <summary>
/// Reads just enough of a WAV or OGG Vorbis file to know its length: the engine times voices
/// itself, so a machine without sound behaves like one with it.
/// </summary>
internal static class AudioFileFormat
{
    public readonly record struct Info(long FrameCount, int SampleRate, int Channels);

    public static Info Read(Stream stream)
    {
        Span<byte> magic = stackalloc byte[4];
        if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4) throw new InvalidDataException("the file is too short for a sound");
        stream.Position = 0;
        if (magic.SequenceEqual("RIFF"u8)) return ReadWave(stream);
        if (magic.SequenceEqual("OggS"u8)) return ReadOgg(stream);
        throw new InvalidDataException("not a WAV (RIFF) or OGG file");
    }

    private static Info ReadWave(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        reader.ReadUInt32();
        reader.ReadUInt32();
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != "WAVE") throw new InvalidDataException("a RIFF file that is not WAVE");

        int channels = 0, sampleRate = 0, blockAlign = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = Encoding.ASCII.GetString(reader.ReadBytes(4));
            long size = reader.ReadUInt32();
            var bodyStart = stream.Position;
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException("the WAV format chunk is too short");
                var format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                sampleRate = (int)reader.ReadUInt32();
                reader.ReadUInt32();
                blockAlign = reader.ReadUInt16();
                // 1 PCM, 3 float, 0xFFFE extensible (which wraps one of those).
                if (format is not (1 or 3 or 0xFFFE)) throw new InvalidDataException($"WAV sample format {format} is not PCM or float");
            }
            else if (id == "data")
            {
                if (blockAlign <= 0 || channels <= 0 || sampleRate <= 0) throw new InvalidDataException("the WAV data chunk comes before a valid format chunk");
                // Streaming writers leave the size at its maximum; the file end is the truth then.
                var available = stream.Length - bodyStart;
                return new Info(Math.Min(size, available) / blockAlign, sampleRate, channels);
            }
            // Chunks are padded to an even size.
            stream.Position = bodyStart + size + (size & 1);
        }
        throw new InvalidDataException("the WAV file has no data chunk");
    }

    private static Info ReadOgg(Stream stream)
    {
        // The first page carries the Vorbis identification packet: type 1, "vorbis", version, channels, rate.
        var header = new byte[27 + 255];
        stream.ReadExactly(header, 0, 27);
        int segments = header[26];
        stream.ReadExactly(header, 27, segments);
        var packet = new byte[16];
        if (stream.ReadAtLeast(packet, 16, throwOnEndOfStream: false) < 16 || packet[0] != 1 || !packet.AsSpan(1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("an OGG file that is not Vorbis");
        int channels = packet[11];
        var sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(12, 4));
        if (channels == 0 || sampleRate <= 0) throw new InvalidDataException("the Vorbis header has no channels or rate");

        // The last page's granule position is the stream's length in sample frames.
        var tailLength = (int)Math.Min(stream.Length, 65536);
        var tail = new byte[tailLength];
        stream.Position = stream.Length - tailLength;
        stream.ReadExactly(tail);
        for (var i = tailLength - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
            if (granule >= 0) return new Info(granule, sampleRate, channels);
        }
        throw new InvalidDataException("the OGG file has no final page");
    }
}
