/*
 * Walks the YAML of scenes and templates and collects the names held by component members, guided
 * by the AssetSchema. ReadScene and ReadTemplate both go through Load, then ReadObject recurses
 * through the children and hands member values to ReadValue, which follows the member's
 * ValueShape. Sprites, sounds, clips and keys go to the collector, while template names and
 * component types build up in the two public sets across all files read by one instance.
 * SoundTableReader borrows the static node helpers.
 */
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace OddRoom.AssetBaker.Validation;

/// <summary>
/// Reads scene and template files (objects with components, children, template instances and
/// overrides) for the names their members hold. Only names are looked at: whether a member or a
/// reference exists is the engine loader's business, and every scene is loaded by a test.
/// </summary>
internal sealed class SceneFileReader(AssetSchema schema, ReferenceCollector collector)
{
    /// <summary>
    /// These two names mark the sound table, which ReadObject skips and SoundTableReader reads.
    /// </summary>
    public const string SoundTableComponent = "AudioManager";
    public const string SoundTableMember = "sounds";

    /// <summary>
    /// The shown name of the file being read; Load sets it, and Where puts it in front of each line
    /// number.
    /// </summary>
    private string _file = "";

    /// <summary>Templates the files read so far instantiate, by object or by a template member.</summary>
    public HashSet<string> Templates { get; } = new(StringComparer.Ordinal);

    /// <summary>Component types the files read so far use.</summary>
    public HashSet<string> ComponentTypes { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads a scene (a mapping holding objects:).</summary>
    public void ReadScene(string file, string shownName)
    {
        if (Load(file, shownName) is not { } root) return;
        if (Child(root, "objects") is YamlSequenceNode objects)
            foreach (var o in objects) ReadObject(o, "");
    }

    /// <summary>Reads a template (one object mapping).</summary>
    public void ReadTemplate(string file, string shownName)
    {
        if (Load(file, shownName) is { } root) ReadObject(root, "");
    }

    private YamlMappingNode? Load(string file, string shownName)
    {
        _file = shownName;
        var stream = new YamlStream();
        try
        {
            using var reader = new StreamReader(file);
            stream.Load(reader);
        }
        catch (YamlException ex)
        {
            collector.Problem(ProblemKind.BadFile, $"{shownName}:{ex.Start.Line}", "not valid YAML: " + ex.Message);
            return null;
        }
        // An empty file has no document and so is reported below, as is one whose root is a list.
        if (stream.Documents.Count == 1 && stream.Documents[0].RootNode is YamlMappingNode map) return map;
        collector.Problem(ProblemKind.BadFile, shownName, "expected one YAML document holding a mapping");
        return null;
    }

    private void ReadObject(YamlNode node, string parentPath)
    {
        if (node is not YamlMappingNode map) return;
        // An instance without a name of its own goes by its template's name, and "?" keeps the
        // path readable when it has neither.
        var name = Scalar(Child(map, "name")) ?? Scalar(Child(map, "template")) ?? "?";
        if (Scalar(Child(map, "template")) is { Length: > 0 } template) Templates.Add(template);
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;

        if (Child(map, "components") is YamlSequenceNode components)
        {
            foreach (var c in components.OfType<YamlMappingNode>())
            {
                var type = Scalar(Child(c, "type"));
                if (type is null) continue;
                // Added before the schema is asked, so unknown types are in the set too.
                ComponentTypes.Add(type);
                if (!schema.Knows(type))
                {
                    collector.Problem(ProblemKind.UnknownComponent, Where(c, path), $"component type {type} is not known to the validator, so its names cannot be checked");
                    continue;
                }
                foreach (var (k, v) in c.Children)
                {
                    var key = Scalar(k);
                    if (key is null or "type") continue;
                    // SoundTableReader reads this list and AssetValidator adds its clips, so
                    // reading it here would count them twice.
                    if (type == SoundTableComponent && key == SoundTableMember) continue;
                    // A member for which the schema gives no shape is passed over without a
                    // problem.
                    if (schema.Member(type, key) is { } shape) ReadValue(v, shape, $"{path}, {type}.{key}");
                }
            }
        }

        if (Child(map, "overrides") is YamlMappingNode overrides)
        {
            foreach (var (k, v) in overrides.Children)
            {
                var key = Scalar(k) ?? "";
                // The last part of an override key is the component type and the rest is the path
                // below this object. Under Menu, "Panel/Icon/Image" means type Image on
                // Menu/Panel/Icon; plain "Image" means the object itself.
                var slash = key.LastIndexOf('/');
                var type = slash < 0 ? key : key[(slash + 1)..];
                var target = slash < 0 ? path : path + "/" + key[..slash];
                if (!schema.Knows(type))
                {
                    collector.Problem(ProblemKind.UnknownComponent, Where(k, path), $"component type {type} is not known to the validator, so its names cannot be checked");
                    continue;
                }
                if (v is not YamlMappingNode members) continue;
                foreach (var (mk, mv) in members.Children)
                {
                    var member = Scalar(mk);
                    if (member is not null && schema.Member(type, member) is { } shape) ReadValue(mv, shape, $"{target}, {type}.{member}");
                }
            }
        }

        if (Child(map, "children") is YamlSequenceNode children)
            foreach (var child in children) ReadObject(child, path);
    }

    /// <summary>
    /// A list passes its own shape on to each item, so a list of sprites and a single sprite share
    /// one shape. A mapping takes the shape of each member, and a value that fits no case is
    /// ignored.
    /// </summary>
    private void ReadValue(YamlNode node, ValueShape shape, string what)
    {
        switch (node)
        {
            // Has to stand before the general scalar case, which would otherwise put templates
            // among the checked references and raise their count.
            case YamlScalarNode s when shape.Reference == ReferenceKind.Template:
                if (NullableText(s) is { Length: > 0 } template) Templates.Add(template);
                break;
            case YamlScalarNode s when shape.Reference is { } kind:
                // The collector ignores a null or empty name, so an unset member adds nothing.
                collector.Add(kind, NullableText(s), Where(s, what));
                break;
            case YamlSequenceNode seq:
                foreach (var item in seq) ReadValue(item, shape, what);
                break;
            case YamlMappingNode map when shape.Members is not null:
                foreach (var (k, v) in map.Children)
                {
                    var key = Scalar(k);
                    if (key is not null && shape.Member(key) is { } inner) ReadValue(v, inner, $"{what}.{key}");
                }
                break;
        }
    }

    private string Where(YamlNode node, string what) => $"{_file}:{node.Start.Line} ({what})";

    internal static YamlNode? Child(YamlMappingNode map, string key)
    {
        // Compares scalar keys one by one and returns the first match, or null if the key is
        // absent.
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    /// <summary>
    /// Gives null for a list or mapping as well as for an absent node, so callers can pass the
    /// result of Child straight in.
    /// </summary>
    internal static string? Scalar(YamlNode? node) => node is YamlScalarNode s ? s.Value : null;

    // A plain ~ or null is no name at all.
    internal static string? NullableText(YamlScalarNode s) =>
        s.Style == ScalarStyle.Plain && s.Value is null or "~" or "null" ? null : s.Value;
}
