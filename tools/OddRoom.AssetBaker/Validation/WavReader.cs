/*
 * Turns the bytes of a WAVE file into its duration, channel count, and peak and RMS levels in
 * decibels. The span overload of Measure walks the chunks once, keeping the format fields and a
 * slice of the sample data, and decodes only after the walk, so the two chunks may come in either
 * order. Samples are scaled so that full scale is 1, and ToDb converts both levels at the end.
 * Input it cannot use raises InvalidDataException.
 */
using System.Buffers.Binary;

namespace OddRoom.AssetBaker.Validation;

/// <summary>Measures RIFF WAVE files: integer PCM (8, 16, 24, 32 bit) and float (32, 64 bit), plain or extensible.</summary>
public static class WavReader
{
    public static ClipLevels Measure(string path) => Measure(File.ReadAllBytes(path));

    public static ClipLevels Measure(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");

        int format = 0, channels = 0, rate = 0, bits = 0;
        var data = ReadOnlySpan<byte>.Empty;
        var found = false;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            // Clamped to the bytes left, so a chunk that declares more than the file holds is cut
            // short instead of making the slice throw.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4)), (uint)(file.Length - pos - 8));
            var body = file.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in the first two bytes of its sub-format.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                found = true;
            }
            // Chunk bodies are padded to even length: a size of 5 moves on by 8 + 5 + 1 = 14
            // bytes.
            pos += 8 + size + (size & 1);
        }
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("no usable fmt chunk");
        if (!found) throw new InvalidDataException("no data chunk");

        var bytesPerSample = bits / 8;
        // Has to come before the division below, since a bit depth under 8 gives zero bytes per
        // sample.
        if ((format, bits) is not ((1, 8) or (1, 16) or (1, 24) or (1, 32) or (3, 32) or (3, 64)))
            throw new InvalidDataException($"sample format {format} with {bits} bits is not read");

        var count = data.Length / bytesPerSample;
        double peak = 0, sumSquares = 0;
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 24-bit samples fill the top three bytes of an int so their sign bit lands in place:
            // bytes 00 00 80 become -2147483648, hence -1.0.
            double v = (format, bits) switch
            {
                (1, 8) => (s[0] - 128) / 128.0,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768.0,
                (1, 24) => ((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) / 2147483648.0,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
            var a = Math.Abs(v);
            if (a > peak) peak = a;
            sumSquares += v * v;
        }
        var frames = count / channels;
        var rms = count == 0 ? 0 : Math.Sqrt(sumSquares / count);
        return new ClipLevels((double)frames / rate, channels, ToDb(peak), ToDb(rms));
    }

    /// <summary>
    /// Zero has no logarithm, so silence or an empty data chunk reads negative infinity; 0.5 gives
    /// about -6 dB.
    /// </summary>
    private static double ToDb(double level) => level <= 0 ? double.NegativeInfinity : 20 * Math.Log10(level);
}
