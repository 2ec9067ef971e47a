/*
 * Tests two layers: NativeSymbols.TryFind, which gives addresses in the loaded library, and
 * ElfSymbols.Read, which gives the symbol values stored in a file's bytes. The first test checks
 * one against the other on Linux; the rest give Read plain text or small images put together by
 * Elf and Section.
 */
using System.Buffers.Binary;
using System.Text;
using OddRoom.Engine.Raylib;

namespace OddRoom.Tests.Desktop;

/// <summary>
/// Finding raylib's unexported window-system functions: in the library Raylib-cs ships, and in a
/// small hand-made ELF file for the cases that must not give an address.
/// </summary>
public sealed class NativeSymbolsTests
{
    private static readonly string[] WindowFunctions =
        ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCursorPosCallback"];

    [Fact]
    public void The_shipped_linux_library_gives_the_window_functions_at_its_load_address()
    {
        var found = NativeSymbols.TryFind(WindowFunctions, out var reason);
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the backend falls back to raylib's per-frame state, and says why.
            Assert.Null(found);
            Assert.NotEmpty(reason);
            return;
        }
        Assert.True(found is not null, reason);
        // Both sides are sorted because a dictionary promises no key order.
        Assert.Equal(WindowFunctions.Order(), found.Keys.Order());
        // Each sits where the file's table puts it, offset by the same load address as an export.
        var table = ElfSymbols.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so")), [.. WindowFunctions]);
        // An address is the load address plus the table's value, so each subtraction must leave
        // the same number: a function of value 0x100 found at 0x7100 gives 0x7000.
        var loads = WindowFunctions.Select(n => found[n] - (nint)table[n]).Distinct().ToList();
        Assert.Single(loads);
        // Zero would mean that the file's own values came back without the load address added.
        Assert.NotEqual(0, loads[0]);
    }

    [Fact]
    public void Only_defined_functions_of_one_name_are_given()
    {
        // "twice" has two different values and is left out as ambiguous, while both entries of
        // "same_twice" agree on 0x4000 and count as one. "data" is no function, "imported" is
        // undefined, and "unwanted" is never asked for.
        var elf = Elf(
            ("unique", Function: true, Defined: true, Value: 0x1000),
            ("twice", true, true, 0x2000),
            ("twice", true, true, 0x3000),
            ("same_twice", true, true, 0x4000),
            ("same_twice", true, true, 0x4000),
            ("data", false, true, 0x5000),
            ("imported", true, false, 0),
            ("unwanted", true, true, 0x6000));
        var found = ElfSymbols.Read(elf, ["unique", "twice", "same_twice", "data", "imported", "missing"]);
        Assert.Equal(new Dictionary<string, ulong> { ["unique"] = 0x1000, ["same_twice"] = 0x4000 }, found);
    }

    [Theory]
    [InlineData("")]
    [InlineData("MZ not an ELF file at all, but long enough to have a header of sixty-four bytes..")]
    public void A_file_that_is_not_a_64_bit_ELF_file_is_refused(string text)
    {
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(Encoding.ASCII.GetBytes(text), ["x"]));
    }

    [Fact]
    public void A_truncated_ELF_file_is_refused_rather_than_read_past_its_end()
    {
        var elf = Elf(("unique", true, true, 0x1000));
        // Leaves 24 bytes of the last 64-byte section header, so the string table's offset field
        // at 0x18 lies just past the end.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => ElfSymbols.Read(elf.AsSpan(0, elf.Length - 40), ["unique"]));
    }

    // A 64-bit little-endian ELF file with a symbol table, its string table and nothing else.
    private static byte[] Elf(params (string Name, bool Function, bool Defined, ulong Value)[] symbols)
    {
        // The leading zero byte is the empty name at offset 0, so real names start at 1.
        var strings = new List<byte> { 0 };
        // A symbol entry takes 24 bytes. The extra first one stays zero as the null symbol that
        // ELF requires, which is why symbol i goes to entry i + 1.
        var table = new byte[24 * (symbols.Length + 1)];
        for (var i = 0; i < symbols.Length; i++)
        {
            var s = table.AsSpan(24 * (i + 1), 24);
            // Must be written before the name is added, while Count is still its offset: "unique"
            // starts at 1 and the next name at 8.
            BinaryPrimitives.WriteUInt32LittleEndian(s, (uint)strings.Count);
            strings.AddRange(Encoding.ASCII.GetBytes(symbols[i].Name));
            strings.Add(0);
            s[4] = (byte)(symbols[i].Function ? 0x02 : 0x01); // local function or object
            // Section index 0 marks a symbol as undefined.
            BinaryPrimitives.WriteUInt16LittleEndian(s[6..], (ushort)(symbols[i].Defined ? 1 : 0));
            BinaryPrimitives.WriteUInt64LittleEndian(s[8..], symbols[i].Value);
        }
        // The header's 64 bytes are followed by symbols, names and section headers. For the single
        // symbol "unique" these start at 64, 112 and 120, and the file is 312 bytes long.
        var symtabAt = 64;
        var strtabAt = symtabAt + table.Length;
        var sectionsAt = strtabAt + strings.Count;
        var elf = new byte[sectionsAt + 3 * 64];
        "\u007fELF"u8.CopyTo(elf);
        // Marks the file as 64-bit; the next byte marks it as little-endian.
        elf[4] = 2;
        elf[5] = 1;
        // The header gets the offset, entry size and count of the section headers, through which
        // the two tables are found.
        BinaryPrimitives.WriteUInt64LittleEndian(elf.AsSpan(0x28), (ulong)sectionsAt);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x3A), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x3C), 3);
        table.CopyTo(elf, symtabAt);
        strings.ToArray().CopyTo(elf, strtabAt);
        // Section header 0 stays zero as the required null section. The link of 2 is the index of
        // the string table that holds these symbols' names.
        Section(elf.AsSpan(sectionsAt + 64, 64), type: 2, at: symtabAt, size: table.Length, link: 2, entry: 24);
        Section(elf.AsSpan(sectionsAt + 128, 64), type: 3, at: strtabAt, size: strings.Count, link: 0, entry: 0);
        return elf;
    }

    /// <summary>
    /// Fills in only type, offset, size, link and entry size; the other fields keep the zeros of
    /// the new array.
    /// </summary>
    private static void Section(Span<byte> sh, uint type, int at, int size, uint link, ulong entry)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(sh[4..], type);
        BinaryPrimitives.WriteUInt64LittleEndian(sh[0x18..], (ulong)at);
        BinaryPrimitives.WriteUInt64LittleEndian(sh[0x20..], (ulong)size);
        BinaryPrimitives.WriteUInt32LittleEndian(sh[0x28..], link);
        BinaryPrimitives.WriteUInt64LittleEndian(sh[0x38..], entry);
    }
}
