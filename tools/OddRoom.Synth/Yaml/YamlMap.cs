/*
 * Wraps one YAML mapping in typed getters that check values and report errors with line and
 * column. Load parses the text and wraps its root; the getters fetch nodes through Get, which
 * records the key, and convert them with Scalar, ToNumber or ToFrequency. After its last read a
 * caller runs RejectUnknown, which compares the mapping with the recorded keys. Nested mappings
 * are wrapped separately with their own record, so each needs its own RejectUnknown call.
 */
using System.Globalization;
using OddRoom.Synth.Dsp;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Synth.Yaml;

/// <summary>
/// Strict reading of one YAML mapping: every key read is ticked off, and <see cref="RejectUnknown"/>
/// fails on any key left over, so a typo in a recipe is an error with its line, not a silent default.
/// </summary>
internal sealed class YamlMap
{
    private readonly YamlMappingNode _node;
    /// <summary>
    /// Holds the keys asked for, present or not. Comparison is ordinal, so 'Pitch' does not count
    /// as 'pitch' and is reported as unknown.
    /// </summary>
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public YamlMap(YamlMappingNode node, string file)
    {
        _node = node;
        File = file;
    }

    public string File { get; }

    public YamlNode Node => _node;

    public static YamlMap Load(string text, string file)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            // Rewraps the parser's exception so callers meet one exception type for both broken
            // YAML and bad values.
            throw new SynthFormatException(file, e.Start.Line, e.Start.Column, e.Message);
        }

        // Refuses empty text, several documents, and a root that is a list or plain value. The
        // position is fixed at 1, 1 because there may be no node to point at.
        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            throw new SynthFormatException(file, 1, 1, "expected one YAML document holding a mapping");
        }

        return new YamlMap(root, file);
    }

    public IEnumerable<string> Keys => _node.Children.Keys.OfType<YamlScalarNode>().Select(k => k.Value ?? string.Empty);

    /// <summary>
    /// Looks without ticking the key off, so a key tested only here still fails RejectUnknown.
    /// Scalar nodes compare by content, which is why a new one can serve for the lookup.
    /// </summary>
    public bool Has(string key) => _node.Children.ContainsKey(new YamlScalarNode(key));

    public YamlNode? Get(string key)
    {
        _read.Add(key);
        return _node.Children.TryGetValue(new YamlScalarNode(key), out YamlNode? value) ? value : null;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write 'throw' inside '??' and
    /// conditional expressions.
    /// </summary>
    public SynthFormatException Error(YamlNode node, string problem)
    {
        return new SynthFormatException(File, node.Start.Line, node.Start.Column, problem);
    }

    public SynthFormatException Error(string problem) => Error(_node, problem);

    public double? OptionalNumber(string key)
    {
        YamlNode? node = Get(key);
        return node == null ? null : ToNumber(node, key);
    }

    public double Number(string key, double fallback) => OptionalNumber(key) ?? fallback;

    public double RequiredNumber(string key) => OptionalNumber(key) ?? throw Error($"'{key}' is required");

    /// <summary>
    /// Both bounds are inclusive, and they apply only to a written value: the fallback is returned
    /// unchecked.
    /// </summary>
    public double Number(string key, double fallback, double min, double max)
    {
        YamlNode? node = Get(key);
        if (node == null)
        {
            return fallback;
        }

        double value = ToNumber(node, key);
        if (value < min || value > max)
        {
            throw Error(node, $"'{key}' must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}");
        }

        return value;
    }

    public int Int(string key, int fallback, int min, int max)
    {
        YamlNode? node = Get(key);
        if (node == null)
        {
            return fallback;
        }

        double value = ToNumber(node, key);
        // The number is parsed as a double first, so '3.0' and '1e1' pass as 3 and 10 while '2.5'
        // fails. Once inside the int bounds, the cast below loses nothing.
        if (value != Math.Floor(value) || value < min || value > max)
        {
            throw Error(node, $"'{key}' must be a whole number from {min} to {max}");
        }

        return (int)value;
    }

    public bool Bool(string key, bool fallback)
    {
        YamlNode? node = Get(key);
        if (node == null)
        {
            return fallback;
        }

        return Scalar(node, key) switch
        {
            "true" or "yes" => true,
            "false" or "no" => false,
            _ => throw Error(node, $"'{key}' must be true or false"),
        };
    }

    public string? Text(string key)
    {
        YamlNode? node = Get(key);
        return node == null ? null : Scalar(node, key);
    }

    public T Choice<T>(string key, T fallback)
        where T : struct, Enum
    {
        YamlNode? node = Get(key);
        if (node == null)
        {
            return fallback;
        }

        // Dropping underscores lets 'low_pass' match a member called Lowpass.
        string text = Scalar(node, key).Replace("_", string.Empty, StringComparison.Ordinal);
        // Enum.TryParse also accepts numbers, so '1' would quietly pick a member by its value; the
        // int test sends such text to the error that lists the names.
        if (Enum.TryParse(text, ignoreCase: true, out T value) && !int.TryParse(text, out _))
        {
            return value;
        }

        string names = string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()));
        throw Error(node, $"'{key}' must be one of: {names}");
    }

    public YamlMap? Map(string key)
    {
        YamlNode? node = Get(key);
        if (node == null)
        {
            return null;
        }

        // A key written with nothing after it is an empty scalar, not a mapping, so it fails here
        // instead of counting as absent.
        return node as YamlMappingNode is { } map ? new YamlMap(map, File) : throw Error(node, $"'{key}' must be a mapping");
    }

    public IReadOnlyList<YamlNode> List(string key)
    {
        YamlNode? node = Get(key);
        if (node == null)
        {
            return [];
        }

        return node is YamlSequenceNode list ? list.Children.ToList() : throw Error(node, $"'{key}' must be a list");
    }

    /// <summary>
    /// An absent key gives an empty list. ToList runs the checks now, so a bad entry fails in this
    /// call and not when a caller later walks the result.
    /// </summary>
    public IReadOnlyList<YamlMap> MapList(string key)
    {
        return List(key)
            .Select(n => n is YamlMappingNode m ? new YamlMap(m, File) : throw Error(n, $"each entry of '{key}' must be a mapping"))
            .ToList();
    }

    /// <summary>
    /// A value over time: a plain scalar, a list of [time, value] pairs, or a mapping with
    /// "points" and "interp" (linear or exp). <paramref name="parse"/> reads each value.
    /// </summary>
    public Curve? Curve(string key, Interpolation interpolation, Func<YamlNode, double>? parse = null)
    {
        YamlNode? node = Get(key);
        return node == null ? null : ToCurve(node, key, interpolation, parse);
    }

    public Curve ToCurve(YamlNode node, string key, Interpolation interpolation, Func<YamlNode, double>? parse = null)
    {
        // Without a parser of their own, values are plain numbers. Times never go through it:
        // PointsCurve always reads them with ToNumber.
        parse ??= n => ToNumber(n, key);
        switch (node)
        {
            case YamlScalarNode:
                // The qualifier is needed because this class has a method named Curve, which hides
                // the type in an expression. The above-zero rule for exponential curves is applied
                // to point lists only, not here.
                return Dsp.Curve.Constant(parse(node));
            case YamlSequenceNode list:
                return PointsCurve(list, key, interpolation, parse);
            case YamlMappingNode map:
            {
                var inner = new YamlMap(map, File);
                YamlNode points = inner.Get("points") ?? throw Error(node, $"'{key}' needs 'points'");
                // A written 'interp' overrides the caller's choice, which otherwise serves as the
                // default. A pitch curve is thus exponential unless its mapping says 'interp:
                // linear'.
                Interpolation chosen = inner.Choice("interp", interpolation == Interpolation.Linear ? CurveInterp.Linear : CurveInterp.Exp) == CurveInterp.Exp
                    ? Interpolation.Exponential
                    : Interpolation.Linear;
                inner.RejectUnknown();
                return points is YamlSequenceNode seq
                    ? PointsCurve(seq, key, chosen, parse)
                    : throw Error(points, $"'{key}' points must be a list of [time, value]");
            }

            default:
                throw Error(node, $"'{key}' is not a value or a curve");
        }
    }

    /// <summary>
    /// Call it once all reads are done. If 'attack' was asked for and the recipe says 'atack', the
    /// misspelt key is missing from the record and the error points at it.
    /// </summary>
    public void RejectUnknown()
    {
        foreach (KeyValuePair<YamlNode, YamlNode> entry in _node.Children)
        {
            string key = (entry.Key as YamlScalarNode)?.Value ?? string.Empty;
            if (!_read.Contains(key))
            {
                throw Error(entry.Key, $"unknown key '{key}'");
            }
        }
    }

    public string Scalar(YamlNode node, string key)
    {
        return node is YamlScalarNode { Value: { } value } ? value : throw Error(node, $"'{key}' must be a single value");
    }

    public double ToNumber(YamlNode node, string key)
    {
        string text = Scalar(node, key);
        // The invariant culture makes '0.5' read the same on every machine. The finite test turns
        // away 'NaN' and 'Infinity', which TryParse accepts, so range checks elsewhere can rely on
        // plain comparisons.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value)
            ? value
            : throw Error(node, $"'{key}' must be a number, not '{text}'");
    }

    /// <summary>A frequency written as hertz or as a note name.</summary>
    public double ToFrequency(YamlNode node, string key)
    {
        string text = Scalar(node, key);
        return Pitch.TryParseFrequency(text, out double hertz)
            ? hertz
            : throw Error(node, $"'{key}' must be a frequency in Hz or a note name like A4, not '{text}'");
    }

    /// <summary>
    /// Builds a curve from [time, value] pairs whose times may repeat but not go back: 0, 0.5, 0.5
    /// passes and 0, 0.5, 0.4 fails. Negative times are not refused.
    /// </summary>
    private Curve PointsCurve(YamlSequenceNode list, string key, Interpolation interpolation, Func<YamlNode, double> parse)
    {
        var points = new List<(double, double)>();
        double previous = double.NegativeInfinity;
        foreach (YamlNode item in list.Children)
        {
            if (item is not YamlSequenceNode { Children.Count: 2 } pair)
            {
                throw Error(item, $"each point of '{key}' must be [time, value]");
            }

            double time = ToNumber(pair.Children[0], key);
            if (time < previous)
            {
                throw Error(item, $"points of '{key}' must be in time order");
            }

            double value = parse(pair.Children[1]);
            // An exponential bend moves by ratios between neighbouring values, and no ratio leads
            // to or from zero, so one such point would spoil the segments around it.
            if (interpolation == Interpolation.Exponential && value <= 0)
            {
                throw Error(item, $"'{key}' bends exponentially, so its values must be above zero");
            }

            previous = time;
            points.Add((time, value));
        }

        if (points.Count == 0)
        {
            throw Error(list, $"'{key}' needs at least one point");
        }

        return new Curve(points, interpolation);
    }

    /// <summary>
    /// Choice matches these names against the recipe text, so they are part of the format: renaming
    /// Exp would stop 'interp: exp' from being accepted.
    /// </summary>
    private enum CurveInterp
    {
        Linear,
        Exp,
    }
}
