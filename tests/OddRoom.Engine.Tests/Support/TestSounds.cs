using System.Buffers.Binary;
using System.Text;

namespace OddRoom.Engine.Tests.Support;

/// <summary>Small sound files made in memory.</summary>
public static class TestSounds
{
    /// <summary>A 16-bit PCM WAV of silence, with an extra chunk before the data as real writers add.</summary>
    public static byte[] Wav(double seconds, int channels, int sampleRate)
    {
        var frames = (int)Math.Round(seconds * sampleRate);
        var dataSize = frames * channels * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(4 + 8 + 16 + 8 + 3 + 1 + 8 + dataSize);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((ushort)1);
        w.Write((ushort)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((ushort)(channels * 2));
        w.Write((ushort)16);
        // An odd-sized chunk, padded to even, which a reader must skip.
        w.Write("note"u8);
        w.Write(3);
        w.Write("abc"u8);
        w.Write((byte)0);
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        return ms.ToArray();
    }

    /// <summary>The pages of an OGG Vorbis file that a length reader looks at: the identification header and a last page.</summary>
    public static byte[] OggVorbis(long frames, int channels, int sampleRate)
    {
        using var ms = new MemoryStream();
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), sampleRate);
        Page(ms, 0x02, 0, id);
        Page(ms, 0x00, -1, new byte[200]);
        Page(ms, 0x04, frames, new byte[100]);
        return ms.ToArray();
    }

    private static void Page(Stream s, byte type, long granule, byte[] body)
    {
        var header = new byte[28];
        "OggS"u8.CopyTo(header);
        header[5] = type;
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        header[26] = 1;
        header[27] = (byte)body.Length;
        s.Write(header);
        s.Write(body);
    }
}
