/*
 * Loads a whole YAML file into a node tree, then walks it recursively and hands the sprite names
 * it meets, each with its file and line, to the caller's collector. Nothing is returned: names and
 * parse problems both go to that collector.
 */
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace OddRoom.AssetBaker.Validation;

/// <summary>
/// Reads animation and timeline files for sprite frames: anywhere in them, a sprite: key holds a
/// sprite name and a sprites: key a list of them.
/// </summary>
internal static class AnimationFileReader
{
    public static void Read(string file, string shownName, ReferenceCollector collector)
    {
        var stream = new YamlStream();
        try
        {
            using var reader = new StreamReader(file);
            stream.Load(reader);
        }
        catch (YamlException ex)
        {
            // Loading finishes before any walking, so a file with a syntax error adds this one
            // problem and no references.
            collector.Problem(ProblemKind.BadFile, $"{shownName}:{ex.Start.Line}", "not valid YAML: " + ex.Message);
            return;
        }
        foreach (var doc in stream.Documents) Walk(doc.RootNode, shownName, collector);
    }

    private static void Walk(YamlNode node, string shownName, ReferenceCollector collector)
    {
        switch (node)
        {
            case YamlMappingNode map:
                foreach (var (k, v) in map.Children)
                {
                    var key = SceneFileReader.Scalar(k);
                    // The value's type matters as well as the key: a sprite: holding a mapping
                    // falls through to Walk and is searched like any other value. In frames:
                    // [{sprite: a}], the walk goes through the list and its mapping before adding
                    // a.
                    if (key == "sprite" && v is YamlScalarNode one)
                        collector.Add(ReferenceKind.Sprite, SceneFileReader.NullableText(one), $"{shownName}:{v.Start.Line}");
                    else if (key == "sprites" && v is YamlSequenceNode many)
                        foreach (var s in many.OfType<YamlScalarNode>())
                            collector.Add(ReferenceKind.Sprite, SceneFileReader.NullableText(s), $"{shownName}:{s.Start.Line}");
                    else
                        Walk(v, shownName, collector);
                }
                break;
            case YamlSequenceNode seq:
                foreach (var item in seq) Walk(item, shownName, collector);
                break;
        }
    }
}
