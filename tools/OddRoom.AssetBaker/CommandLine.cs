/*
 * Sorts the arguments in one pass into a verb, valued options and flags, compared by exact case.
 * Parse is what fills an instance; Get, Require and All then read the same lists and differ in how
 * they answer an absent option: null, an exception or an empty list.
 */
namespace OddRoom.AssetBaker;

/// <summary>The baker's arguments: a verb, then --name value pairs (a few are flags).</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// These names stand alone; a different name starting with -- takes the argument after it as
    /// its value.
    /// </summary>
    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "--validate-assets", "--help" };

    private readonly Dictionary<string, List<string>> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    public string? Verb { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (Flags.Contains(a)) line._flags.Add(a);
            else if (a.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Count) throw new BakeException($"{a} needs a value");
                if (!line._values.TryGetValue(a, out var list)) line._values[a] = list = new List<string>();
                list.Add(args[++i]);
            }
            else if (line.Verb is null) line.Verb = a;
            else throw new BakeException($"unexpected argument {a}");
        }
        return line;
    }

    public bool Has(string flag) => _flags.Contains(flag);

    /// <summary>
    /// The last value wins when an option is repeated: --ppu 50 --ppu 100 gives 100.
    /// </summary>
    public string? Get(string name) => _values.TryGetValue(name, out var v) ? v[^1] : null;

    public string Require(string name) => Get(name) ?? throw new BakeException($"{name} is required");

    public IReadOnlyList<string> All(string name) => _values.TryGetValue(name, out var v) ? v : [];
}
