using System.Globalization;
using System.Numerics;
using OddRoom.Engine.Mathematics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Engine.Data;

/// <summary>
/// Strict reading of small asset files (animation clips, state machines, tile maps): every
/// problem is a <see cref="DataException"/> with the file, the line and where in the file it is.
/// </summary>
internal sealed class AssetYaml
{
    public AssetYaml(string file) => File = file;

    /// <summary>The file as shown in messages ("assets/Animations/Lamp.anim.yaml").</summary>
    public string File { get; }

    /// <summary>Where in the file the reader is ("states/Idle"), for messages.</summary>
    public string Where { get; set; } = "";

    public YamlMappingNode LoadRoot(string text)
    {
        var stream = new YamlStream();
        try
        {
            YamlText.Load(stream, text);
        }
        catch (YamlException ex)
        {
            throw new DataException(File, (int)ex.Start.Line, "", "not valid YAML: " + ex.Message);
        }
        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode map)
            throw new DataException(File, 1, "", "expected one YAML document holding a mapping");
        return map;
    }

    public DataException Error(YamlNode node, string problem) => new(File, (int)node.Start.Line, Where, problem);

    public YamlMappingNode Map(YamlNode node, string what) =>
        node as YamlMappingNode ?? throw Error(node, $"{what} is a mapping");

    public IList<YamlNode> Sequence(YamlNode node, string what) =>
        node is YamlSequenceNode seq ? seq.Children : throw Error(node, $"{what} is a list");

    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    public YamlNode Require(YamlMappingNode map, string key, string what) =>
        Get(map, key) ?? throw Error(map, $"{what} needs {key}:");

    /// <summary>Fails on the first key of <paramref name="map"/> that is not one of <paramref name="allowed"/>.</summary>
    public void CheckKeys(YamlMappingNode map, string what, params string[] allowed)
    {
        foreach (var (k, _) in map.Children)
        {
            var key = Text(k);
            if (Array.IndexOf(allowed, key) < 0)
                throw Error(k, $"unknown {what} key {key}; expected one of {string.Join(", ", allowed)}");
        }
    }

    public string Text(YamlNode node) => Scalars.Text(node, m => Error(node, m));

    public float Float(YamlNode node) => Scalars.Float(node, m => Error(node, m));

    public int Int(YamlNode node)
    {
        var t = Text(node);
        return int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Error(node, $"'{t}' is not a whole number");
    }

    public bool Bool(YamlNode node) => Text(node) switch
    {
        "true" => true,
        "false" => false,
        var t => throw Error(node, $"'{t}' is not true or false"),
    };

    public Vector3 Vector(YamlNode node, int minCount, int maxCount) => Scalars.Vector(node, minCount, maxCount, m => Error(node, m));

    public Color Color(YamlNode node) => Scalars.Color(node, m => Error(node, m));
}
