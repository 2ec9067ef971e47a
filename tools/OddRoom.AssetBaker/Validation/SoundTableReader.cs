/*
 * Collects the sound table's entries from the AudioManager templates, for AssetValidator to check
 * names and clips against. Read parses each matching file, Components lists the components of the
 * template and its nested children, and the sounds list of each AudioManager component is turned
 * into SoundTableEntry values. Node lookups and the treatment of null come from SceneFileReader,
 * so both readers see values alike.
 */
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace OddRoom.AssetBaker.Validation;

/// <summary>
/// Reads the sound table: the sounds: list of the AudioManager component on its template
/// (Templates/**/AudioManager.yaml), each entry with name: and clip:.
/// </summary>
internal static class SoundTableReader
{
    public const string TemplateFileName = "AudioManager.yaml";

    /// <summary>The entries of every AudioManager template, or null when there is no such template.</summary>
    public static List<SoundTableEntry>? Read(string templatesFolder, Func<string, string> shown, ReferenceCollector collector)
    {
        // Null tells the caller that there is no table to check against; an empty list would make
        // it report every sound name as missing.
        if (!Directory.Exists(templatesFolder)) return null;
        var files = Directory.EnumerateFiles(templatesFolder, TemplateFileName, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) return null;

        var entries = new List<SoundTableEntry>();
        foreach (var file in files)
        {
            var name = shown(file);
            var stream = new YamlStream();
            try
            {
                using var reader = new StreamReader(file);
                stream.Load(reader);
            }
            catch (YamlException ex)
            {
                collector.Problem(ProblemKind.BadFile, $"{name}:{ex.Start.Line}", "not valid YAML: " + ex.Message);
                continue;
            }
            // Passed over quietly because SceneFileReader reports such a file when it reads the
            // templates.
            if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root) continue;
            foreach (var component in Components(root).Where(c => SceneFileReader.Scalar(SceneFileReader.Child(c, "type")) == SceneFileReader.SoundTableComponent))
            {
                if (SceneFileReader.Child(component, SceneFileReader.SoundTableMember) is not YamlSequenceNode sounds) continue;
                foreach (var entry in sounds.OfType<YamlMappingNode>())
                {
                    var soundName = SceneFileReader.Scalar(SceneFileReader.Child(entry, "name"));
                    var where = $"{name}:{entry.Start.Line}";
                    if (string.IsNullOrEmpty(soundName))
                    {
                        // The entry is dropped after this, so its clip is not checked either.
                        collector.Problem(ProblemKind.MissingSound, where, "a sound table entry has no name");
                        continue;
                    }
                    var clipNode = SceneFileReader.Child(entry, "clip") as YamlScalarNode;
                    // An entry whose clip is absent, not a scalar, or a plain ~ or null is kept
                    // with a null clip. Its name still counts as known, and AssetValidator reports
                    // the clip as missing.
                    entries.Add(new SoundTableEntry(soundName, clipNode is null ? null : SceneFileReader.NullableText(clipNode), where));
                }
            }
        }
        return entries;
    }

    // The template's own components and those of its children.
    private static IEnumerable<YamlMappingNode> Components(YamlMappingNode obj)
    {
        // An object's own components come before those of its children, depth first. That order
        // carries into the entries and so decides which of two equal names counts as the first.
        if (SceneFileReader.Child(obj, "components") is YamlSequenceNode components)
            foreach (var c in components.OfType<YamlMappingNode>()) yield return c;
        if (SceneFileReader.Child(obj, "children") is YamlSequenceNode children)
            foreach (var child in children.OfType<YamlMappingNode>())
                foreach (var c in Components(child)) yield return c;
    }
}
