using System.Buffers.Binary;

namespace OddRoom.Engine.UI;

/// <summary>
/// One font file (TrueType or OpenType with TrueType outlines): which code points it has and
/// how far each advances, read from its cmap, hhea, hmtx and head tables. Text layout runs on
/// these numbers in the engine, so wrapping and sizes are the same headless and in the window;
/// the backend only rasterises glyphs at the places layout gives. Kerning is not applied.
/// </summary>
public sealed class FontFace
{
    private readonly byte[] _data;
    private readonly int[] _segmentStart = [];
    private readonly int[] _segmentEnd = [];
    private readonly int[] _segmentDelta = [];
    private readonly int[] _segmentRangeOffset = [];
    private readonly int _rangeOffsetBase;
    private readonly int _hmtx;
    private readonly int _metricCount;
    private readonly bool _fixed;
    private readonly float _fixedAdvance;

    private FontFace(string name, string? path, byte[] data, bool isFixed, float fixedAdvance)
    {
        Name = name;
        Path = path;
        _data = data;
        _fixed = isFixed;
        _fixedAdvance = fixedAdvance;
    }

    private FontFace(string name, string? path, byte[] data) : this(name, path, data, false, 0)
    {
        var tables = ReadTables(data, name);
        int Table(string tag) => tables.TryGetValue(tag, out var o) ? o : throw new InvalidDataException($"{name}: the font has no {tag} table");

        var head = Table("head");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm == 0) throw new InvalidDataException($"{name}: units per em is 0");
        var hhea = Table("hhea");
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        _metricCount = U16(hhea + 34);
        _hmtx = Table("hmtx");
        if (_metricCount == 0) throw new InvalidDataException($"{name}: the font has no horizontal metrics");

        var (format, sub) = PickCharacterMap(Table("cmap"), name);
        if (format == 4)
        {
            var segCount = U16(sub + 6) / 2;
            var ends = sub + 14;
            var starts = ends + segCount * 2 + 2;
            var deltas = starts + segCount * 2;
            _rangeOffsetBase = deltas + segCount * 2;
            _segmentStart = new int[segCount];
            _segmentEnd = new int[segCount];
            _segmentDelta = new int[segCount];
            _segmentRangeOffset = new int[segCount];
            for (var i = 0; i < segCount; i++)
            {
                _segmentEnd[i] = U16(ends + i * 2);
                _segmentStart[i] = U16(starts + i * 2);
                _segmentDelta[i] = I16(deltas + i * 2);
                _segmentRangeOffset[i] = U16(_rangeOffsetBase + i * 2);
            }
        }
        else
        {
            // Format 12: groups of (first code point, last code point, first glyph).
            var groups = (int)U32(sub + 12);
            _segmentStart = new int[groups];
            _segmentEnd = new int[groups];
            _segmentDelta = new int[groups];
            for (var i = 0; i < groups; i++)
            {
                var g = sub + 16 + i * 12;
                _segmentStart[i] = (int)U32(g);
                _segmentEnd[i] = (int)U32(g + 4);
                _segmentDelta[i] = (int)U32(g + 8) - _segmentStart[i];
            }
            _rangeOffsetBase = -1;
        }
    }

    /// <summary>The file's name without folder, for messages.</summary>
    public string Name { get; }

    /// <summary>Where the file is; null for the built-in fixed face.</summary>
    public string? Path { get; }

    /// <summary>The file's bytes (what a backend rasterises from).</summary>
    public ReadOnlyMemory<byte> Data => _data;

    /// <summary>True for the built-in stand-in face that has every code point and no outlines.</summary>
    public bool IsFixedStandIn => _fixed;

    public int UnitsPerEm { get; } = 1000;

    /// <summary>Top of the tallest glyphs above the baseline, in font units (hhea).</summary>
    public int Ascender { get; } = 800;

    /// <summary>Bottom below the baseline, in font units; negative.</summary>
    public int Descender { get; } = -200;

    public int LineGap { get; }

    public float AscenderEm => (float)Ascender / UnitsPerEm;

    public float DescenderEm => (float)Descender / UnitsPerEm;

    /// <summary>Baseline-to-baseline distance of single-spaced lines, in ems.</summary>
    public float LineHeightEm => (float)(Ascender - Descender + LineGap) / UnitsPerEm;

    public static FontFace Load(string path) => new(System.IO.Path.GetFileName(path), path, File.ReadAllBytes(path));

    public static FontFace Parse(string name, byte[] data) => new(name, null, data);

    /// <summary>A face with every code point, each half an em wide: lets layout run where no font file is packaged (tests).</summary>
    public static FontFace CreateFixedStandIn(string name = "fixed") => new(name, null, [], true, 0.5f);

    public bool HasGlyph(int codepoint) => _fixed ? codepoint >= 32 : GlyphIndex(codepoint) != 0;

    /// <summary>The glyph index of a code point; 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_fixed) return codepoint >= 32 ? codepoint : 0;
        var lo = 0;
        var hi = _segmentEnd.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (_segmentEnd[mid] < codepoint) lo = mid + 1;
            else hi = mid - 1;
        }
        if (lo >= _segmentEnd.Length || _segmentStart[lo] > codepoint) return 0;
        if (_rangeOffsetBase < 0) return codepoint + _segmentDelta[lo];
        var rangeOffset = _segmentRangeOffset[lo];
        if (rangeOffset == 0) return (codepoint + _segmentDelta[lo]) & 0xFFFF;
        var at = _rangeOffsetBase + lo * 2 + rangeOffset + (codepoint - _segmentStart[lo]) * 2;
        if (at + 1 >= _data.Length) return 0;
        var glyph = U16(at);
        return glyph == 0 ? 0 : (glyph + _segmentDelta[lo]) & 0xFFFF;
    }

    /// <summary>How far the pen moves after the code point, in ems.</summary>
    public float AdvanceEm(int codepoint)
    {
        if (_fixed) return _fixedAdvance;
        var glyph = GlyphIndex(codepoint);
        var index = Math.Min(glyph, _metricCount - 1);
        return (float)U16(_hmtx + index * 4) / UnitsPerEm;
    }

    public override string ToString() => Name;

    private static Dictionary<string, int> ReadTables(byte[] data, string name)
    {
        if (data.Length < 12) throw new InvalidDataException($"{name}: not a font file");
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version == 0x74746366) throw new InvalidDataException($"{name}: a font collection; extract one font to its own file");
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F) throw new InvalidDataException($"{name}: not a TrueType or OpenType font");
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var entry = 12 + i * 16;
            if (entry + 16 > data.Length) throw new InvalidDataException($"{name}: truncated table directory");
            var tag = System.Text.Encoding.ASCII.GetString(data, entry, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 12));
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException($"{name}: table {tag} lies outside the file");
            tables[tag] = offset;
        }
        return tables;
    }

    private (int Format, int Offset) PickCharacterMap(int cmap, string name)
    {
        var count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var platform = U16(cmap + 4 + i * 8);
            var encoding = U16(cmap + 6 + i * 8);
            var offset = cmap + (int)U32(cmap + 8 + i * 8);
            var format = U16(offset);
            // Full-Unicode maps first, then the basic plane.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank)
            {
                bestRank = rank;
                best = offset;
                bestFormat = format;
            }
        }
        if (best < 0) throw new InvalidDataException($"{name}: no Unicode character map (format 4 or 12)");
        return (bestFormat, best);
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
