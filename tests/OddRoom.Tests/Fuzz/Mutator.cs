using System.Text;

namespace OddRoom.Tests.Fuzz;

/// <summary>
/// Makes fuzz inputs from a corpus of shipped files: byte and line mutations, splices of other
/// files, tokens that readers find hard (nulls, huge and odd numbers, quotes, brackets, deep
/// nesting, anchors and aliases, long runs), truncations, and now and then plain random bytes
/// or random text. Everything comes from the one seeded generator, so a seed replays an input.
/// </summary>
internal sealed class Mutator(IReadOnlyList<byte[]> corpus, IReadOnlyList<string> tokens)
{
    /// <summary>An input with the corpus file it was made from (-1 for random bytes or text) and, now and then, a second one to go beside it.</summary>
    public sealed record Input(int Source, byte[] Bytes, byte[]? Second);

    public Input NextInput(Random random)
    {
        var source = random.Next(corpus.Count);
        var bytes = Next(random, source);
        var roll = random.NextDouble();
        var second = roll < 0.15 ? corpus[source] : roll < 0.3 ? Next(random, source) : null;
        return new Input(source, bytes, second);
    }

    /// <summary>Tokens every reader meets: JSON, YAML and table syntax, edge numbers, odd text.</summary>
    public static readonly string[] CommonTokens =
    [
        "null", "~", "true", "false", "0", "-1", "2147483648", "-2147483649", "1e309", "-1e309", "NaN", "Infinity", "1.5",
        "9999999999999999999999", "0x10", "\"", "\"\"", "'", "\\", "\\u0000", "\\ud800", "{", "}", "[", "]", ":", ",", "|",
        "\n", "\r\n", "\r", "\t", " ", "-", "- ", "? ", "&a ", "*a", "!!binary", "!!str", "%YAML 1.1\n", "---\n", "...\n",
        "{\"data\":null}", "{\"data\":[null]}", "{\"data\":{}}", "{\"data\":[]}", "é", "漢字", "\u0000", "\uFEFF",
        "\"\"\"", "|a|b|", "\"a|b\"",
    ];

    public byte[] Next(Random random, int source)
    {
        var roll = random.NextDouble();
        if (roll < 0.05) return RandomBytes(random);
        if (roll < 0.10) return Encoding.UTF8.GetBytes(RandomText(random));
        var input = new List<byte>(corpus[source]);
        var rounds = 1 + (int)Math.Min(8, -Math.Log(1 - random.NextDouble()) * 1.5);
        for (var i = 0; i < rounds; i++) Mutate(input, random);
        return [.. input];
    }

    private void Mutate(List<byte> input, Random random)
    {
        var at = input.Count == 0 ? 0 : random.Next(input.Count);
        switch (random.Next(12))
        {
            case 0 when input.Count > 0:
                input[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when input.Count > 0:
                input[at] = (byte)random.Next(256);
                break;
            case 2:
                input.InsertRange(at, Encoding.UTF8.GetBytes(Token(random)));
                break;
            case 3 when input.Count > 0:
                input.RemoveRange(at, Math.Min(input.Count - at, 1 + random.Next(64)));
                break;
            case 4 when input.Count > 0:
                // A piece of the file again somewhere else.
                var len = Math.Min(input.Count - at, 1 + random.Next(256));
                var piece = input.GetRange(at, len);
                input.InsertRange(random.Next(input.Count + 1), piece);
                break;
            case 5:
                // A piece of another file.
                var other = corpus[random.Next(corpus.Count)];
                if (other.Length == 0) break;
                var from = random.Next(other.Length);
                input.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, 1 + random.Next(512))).ToArray());
                break;
            case 6 when input.Count > 0:
                input.RemoveRange(at, input.Count - at);
                break;
            case 7:
                ReplaceValue(input, random);
                break;
            case 8:
                MutateLines(input, random);
                break;
            case 9:
                // Deep nesting or a long run: stack depth and loops.
                var open = "[{-(\"'|&*".Substring(random.Next(9), 1);
                var count = random.NextDouble() < 0.1 ? 5000 + random.Next(50_000) : 1 + random.Next(200);
                input.InsertRange(at, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(open, count))));
                break;
            case 10:
                input.InsertRange(at, Encoding.UTF8.GetBytes(RandomText(random)));
                break;
            default:
                input.InsertRange(at, RandomBytes(random, 16));
                break;
        }
    }

    /// <summary>The value after a ':' (or a '|', or a JSON or YAML scalar) replaced by a token.</summary>
    private void ReplaceValue(List<byte> input, Random random)
    {
        if (input.Count == 0) return;
        var start = random.Next(input.Count);
        var colon = input.FindIndex(start, b => b is (byte)':' or (byte)'|');
        if (colon < 0) return;
        var end = colon + 1;
        while (end < input.Count && input[end] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)'\n')) end++;
        input.RemoveRange(colon + 1, end - colon - 1);
        input.InsertRange(colon + 1, Encoding.UTF8.GetBytes(Token(random)));
    }

    private static void MutateLines(List<byte> input, Random random)
    {
        var text = Encoding.UTF8.GetString([.. input]);
        var lines = text.Split('\n').ToList();
        if (lines.Count == 0) return;
        var i = random.Next(lines.Count);
        switch (random.Next(5))
        {
            case 0:
                lines.RemoveAt(i);
                break;
            case 1:
                lines.Insert(random.Next(lines.Count + 1), lines[i]);
                break;
            case 2:
                var j = random.Next(lines.Count);
                (lines[i], lines[j]) = (lines[j], lines[i]);
                break;
            case 3:
                lines[i] = new string(' ', random.Next(12)) + lines[i].TrimStart();
                break;
            default:
                lines[i] = lines[i] + lines[random.Next(lines.Count)];
                break;
        }
        input.Clear();
        input.AddRange(Encoding.UTF8.GetBytes(string.Join('\n', lines)));
    }

    private string Token(Random random)
    {
        var roll = random.NextDouble();
        if (roll < 0.5 && tokens.Count > 0) return tokens[random.Next(tokens.Count)];
        if (roll < 0.9) return CommonTokens[random.Next(CommonTokens.Length)];
        return random.Next(-1_000_000, 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static byte[] RandomBytes(Random random, int max = 2048)
    {
        var bytes = new byte[random.Next(max + 1)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static string RandomText(Random random)
    {
        const string alphabet = "abcXYZ019 _-:|,.\"'{}[]\n\r\t\\#&*!?%@`é漢";
        var chars = new char[random.Next(400)];
        for (var i = 0; i < chars.Length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
        return new string(chars);
    }
}
