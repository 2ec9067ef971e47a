using System.Globalization;
using System.Numerics;
using OddRoom.Engine.Mathematics;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Engine.Data;

/// <summary>
/// Turns a YAML node into a value of a given type. Built-in types are handled by the parser;
/// engine modules register the asset types they own (sprites, clips, fonts...).
/// </summary>
public sealed class ValueParsers
{
    private readonly Dictionary<Type, Func<string, object?>> _byName = new();
    private readonly Dictionary<Type, Func<IReadOnlyList<string>, object>> _byWords = new();

    /// <summary>Registers a type written in files as a name (a sprite, a clip). The lookup returns null for an unknown name.</summary>
    public void RegisterNamed<T>(Func<string, T?> lookup) where T : class =>
        _byName[typeof(T)] = name => lookup(name);

    /// <summary>
    /// Registers a value type written as one word or a list of words (a layer mask: <c>[Walls, Props]</c>).
    /// The parser throws <see cref="FormatException"/> for a word it does not know.
    /// </summary>
    public void RegisterWords<T>(Func<IReadOnlyList<string>, T> parse) where T : struct =>
        _byWords[typeof(T)] = words => parse(words);

    internal bool TryGetWords(Type type, out Func<IReadOnlyList<string>, object> parse) => _byWords.TryGetValue(type, out parse!);

    internal bool TryGetNamed(Type type, out Func<string, object?> lookup) => _byName.TryGetValue(type, out lookup!);
}

/// <summary>Scalars and small structures written in data files.</summary>
internal static class Scalars
{
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && s.Value is null or "~" or "null" or "";

    public static string Text(YamlNode node, Func<string, Exception> error) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw error("expected a single value");

    public static float Float(YamlNode node, Func<string, Exception> error)
    {
        var t = Text(node, error);
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw error($"'{t}' is not a number");
    }

    public static Vector3 Vector(YamlNode node, int minCount, int maxCount, Func<string, Exception> error)
    {
        var values = new float[3];
        switch (node)
        {
            case YamlSequenceNode seq:
                if (seq.Children.Count < minCount || seq.Children.Count > maxCount)
                    throw error($"expected {minCount} to {maxCount} numbers, found {seq.Children.Count}");
                for (var i = 0; i < seq.Children.Count; i++) values[i] = Float(seq.Children[i], error);
                break;
            case YamlMappingNode map:
                foreach (var (k, v) in map.Children)
                {
                    var key = Text(k, error);
                    var index = key switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
                    if (index < 0 || index >= maxCount) throw error($"unknown vector member {key}");
                    values[index] = Float(v, error);
                }
                break;
            default:
                throw error("expected a vector like [x, y] or [x, y, z]");
        }
        return new Vector3(values[0], values[1], values[2]);
    }

    public static Color Color(YamlNode node, Func<string, Exception> error)
    {
        if (node is YamlScalarNode s)
        {
            var t = s.Value ?? "";
            return Mathematics.Color.TryParseHex(t, out var c) ? c : throw error($"'{t}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        if (node is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            var f = seq.Children.Select(n => Float(n, error)).ToArray();
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        if (node is YamlMappingNode map)
        {
            float r = 0, g = 0, b = 0, a = 1;
            foreach (var (k, v) in map.Children)
            {
                switch (Text(k, error))
                {
                    case "r": r = Float(v, error); break;
                    case "g": g = Float(v, error); break;
                    case "b": b = Float(v, error); break;
                    case "a": a = Float(v, error); break;
                    default: throw error("colour members are r, g, b and a");
                }
            }
            return new Color(r, g, b, a);
        }
        throw error("expected a colour: \"#RRGGBB\", [r, g, b, a] or {r:, g:, b:, a:}");
    }
}
