using OddRoom.Engine.Data;
using OddRoom.Engine.Mathematics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Engine.Rendering;

/// <summary>
/// The shared materials data files name: the built-in "Sprite", "Dissolve" and "Outline", and
/// one per file in assets/Materials (file name = material name; a file may replace a built-in):
/// <code>
/// shader: Dissolve
/// floats: {_Fade: 1, _EdgeWidth: 0.1}
/// colors: {_EdgeColor: [4, 1.5, 0.3, 1]}
/// </code>
/// Files are read when the runtime starts; a bad file fails with its name and line.
/// </summary>
public sealed class MaterialLibrary
{
    public const string DefaultName = "Sprite";

    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public MaterialLibrary()
    {
        foreach (var kind in Enum.GetValues<ShaderKind>()) _materials[kind.ToString()] = new Material(kind.ToString(), kind);
    }

    /// <summary>The plain sprite material renderers use when none is named. Shared: change it through a renderer's own copy.</summary>
    public Material Default => _materials[DefaultName];

    public IEnumerable<string> Names => _materials.Keys;

    /// <summary>The shared material of this name, or null.</summary>
    public Material? Find(string? name) => string.IsNullOrEmpty(name) ? null : _materials.GetValueOrDefault(name);

    public void Add(Material material) => _materials[material.Name] = material;

    /// <summary>Reads every *.yaml file of a folder; a missing folder adds nothing.</summary>
    public void LoadFolder(string folder, Func<string, string> shownPath)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml").Order(StringComparer.Ordinal))
            Add(Parse(Path.GetFileNameWithoutExtension(file), shownPath(file), File.ReadAllText(file)));
    }

    /// <summary>One material file's text.</summary>
    public static Material Parse(string name, string shownFile, string text)
    {
        DataException Error(YamlNode? node, string problem) => new(shownFile, node is null ? 1 : (int)node.Start.Line, name, problem);

        var stream = new YamlStream();
        try
        {
            YamlText.Load(stream, text);
        }
        catch (YamlException ex)
        {
            throw new DataException(shownFile, (int)ex.Start.Line, name, "not valid YAML: " + ex.Message);
        }
        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw Error(null, "a material file holds one mapping with shader:, floats: and colors:");

        Material? material = null;
        YamlMappingNode? floats = null, colors = null;
        foreach (var (k, v) in root.Children)
        {
            var key = Scalars.Text(k, m => Error(k, m));
            switch (key)
            {
                case "shader":
                    var shader = Scalars.Text(v, m => Error(v, m));
                    if (!Enum.TryParse<ShaderKind>(shader, ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
                        throw Error(v, $"unknown shader {shader}; use {string.Join(", ", Enum.GetNames<ShaderKind>())}");
                    material = new Material(name, kind);
                    break;
                case "floats":
                    floats = v as YamlMappingNode ?? throw Error(v, "floats: maps parameter names to numbers");
                    break;
                case "colors":
                    colors = v as YamlMappingNode ?? throw Error(v, "colors: maps parameter names to colours");
                    break;
                default:
                    throw Error(k, $"unknown material key {key}");
            }
        }
        if (material is null) throw Error(root, "a material needs shader:");
        if (floats is not null)
            foreach (var (k, v) in floats.Children)
                material.SetFloat(Scalars.Text(k, m => Error(k, m)), Scalars.Float(v, m => Error(v, m)));
        if (colors is not null)
            foreach (var (k, v) in colors.Children)
                material.SetColor(Scalars.Text(k, m => Error(k, m)), Scalars.Color(v, m => Error(v, m)));
        return material;
    }
}
