using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// Finds functions inside the loaded raylib library that it does not export, by the library
/// file's own symbol table. The Linux build that Raylib-cs ships keeps its window-system layer
/// (GLFW) linked in and unexported, but not stripped. The addresses are trusted only when two
/// exported functions sit exactly where the table puts them, which proves the table belongs to
/// the very file that is loaded.
/// </summary>
internal static class NativeSymbols
{
    private const string Anchor1 = "InitWindow";
    private const string Anchor2 = "GetWindowHandle";

    /// <summary>Addresses of the named functions, or null with the reason when they cannot be had.</summary>
    public static IReadOnlyDictionary<string, nint>? TryFind(IReadOnlyCollection<string> names, out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "only the Linux library keeps its symbol table";
            return null;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle)
            || !NativeLibrary.TryGetExport(handle, Anchor1, out var anchor1)
            || !NativeLibrary.TryGetExport(handle, Anchor2, out var anchor2))
        {
            reason = "the raylib library or its exports were not found";
            return null;
        }
        var path = MappedFile(anchor1);
        if (path is null)
        {
            reason = "the raylib library's file was not found among the process's mappings";
            return null;
        }

        Dictionary<string, ulong> table;
        try
        {
            table = ElfSymbols.Read(File.ReadAllBytes(path), [.. names, Anchor1, Anchor2]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            reason = $"{path} cannot be read: {ex.Message}";
            return null;
        }
        if (!table.TryGetValue(Anchor1, out var a1) || !table.TryGetValue(Anchor2, out var a2))
        {
            reason = $"{path} has no symbol table";
            return null;
        }
        var load = anchor1 - (nint)a1;
        if (anchor2 - (nint)a2 != load)
        {
            reason = $"the symbol table of {path} does not match the loaded library";
            return null;
        }
        var found = new Dictionary<string, nint>();
        foreach (var name in names)
        {
            if (!table.TryGetValue(name, out var value))
            {
                reason = $"{path} has no function {name}";
                return null;
            }
            found[name] = load + (nint)value;
        }
        reason = "";
        return found;
    }

    // The file mapped at an address, from /proc/self/maps.
    private static string? MappedFile(nint address)
    {
        var a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                || a < start || a >= end) continue;
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Reads function symbols from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymTab = 2;
    private const int FunctionType = 2;

    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> wanted)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var wantedSet = wanted.ToHashSet(StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        var sectionTable = checked((int)U64(elf, 0x28));
        var entrySize = U16(elf, 0x3A);
        var count = U16(elf, 0x3C);
        for (var i = 0; i < count; i++)
        {
            var sh = elf.Slice(checked(sectionTable + i * entrySize), 64);
            if (U32(sh, 4) != SymTab) continue;
            var symbols = elf.Slice(checked((int)U64(sh, 0x18)), checked((int)U64(sh, 0x20)));
            var symbolSize = checked((int)U64(sh, 0x38));
            var link = elf.Slice(checked(sectionTable + (int)U32(sh, 0x28) * entrySize), 64);
            var strings = elf.Slice(checked((int)U64(link, 0x18)), checked((int)U64(link, 0x20)));
            for (var s = 0; s + symbolSize <= symbols.Length; s += symbolSize)
            {
                var sym = symbols.Slice(s, symbolSize);
                if ((sym[4] & 0xf) != FunctionType || U16(sym, 6) == 0) continue;
                var nameAt = (int)U32(sym, 0);
                var end = strings[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(strings.Slice(nameAt, end));
                if (!wantedSet.Contains(name)) continue;
                var value = U64(sym, 8);
                // Two local functions of one name: neither can be trusted.
                if (!found.TryAdd(name, value) && found[name] != value) ambiguous.Add(name);
            }
        }
        foreach (var name in ambiguous) found.Remove(name);
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);

    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
