using OddRoom.AssetBaker.Sprites;
using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Validation;

/// <summary>
/// Checks every scene's page list against what the scene draws: the sprites its objects name,
/// those of the templates it instantiates (and theirs), and, in a scene that shows item pictures
/// (the toolbox button, the toolbox), every picture of a collectable item of the item table. A sprite on a page the list
/// lacks would be a stall or a blank at play time; here it is a problem naming the scene, the
/// sprite, where it is named and its SVG file.
/// </summary>
internal static class ScenePageCheck
{
    /// <summary>Components that show any item's picture, chosen at play time.</summary>
    public static readonly IReadOnlySet<string> ItemPictureComponents = new HashSet<string>(StringComparer.Ordinal)
    {
        "ToolboxNavigationController", "ToolboxController", "ToolboxItemController",
    };

    private sealed record FileUses(List<AssetReference> Sprites, HashSet<string> Templates, HashSet<string> Components);

    public static void Check(string assets, AssetSchema schema, SpriteBundle bundle, string? itemTable, ReferenceCollector problems, Func<string, string> shown)
    {
        var templates = new Dictionary<string, FileUses>(StringComparer.Ordinal);
        foreach (var file in YamlFiles(Path.Combine(assets, "Templates")))
            templates.TryAdd(Path.GetFileNameWithoutExtension(file), Read(schema, file, shown(file), template: true));

        var items = new ReferenceCollector();
        if (itemTable is not null) ItemTableReader.Read(itemTable, shown(itemTable), items, collectableOnly: true);
        var itemSprites = items.References.Where(r => r.Kind == ReferenceKind.Sprite).ToList();

        var svgOf = SpriteSourceFinder.List(Path.Combine(assets, "Sprites"))
            .GroupBy(s => s.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => "assets/Sprites/" + g.First().RelativePath, StringComparer.Ordinal);

        foreach (var file in YamlFiles(Path.Combine(assets, "Scenes"), recursive: false))
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            var uses = Read(schema, file, shown(file), template: false);
            var sprites = new List<AssetReference>(uses.Sprites);
            var components = new HashSet<string>(uses.Components, StringComparer.Ordinal);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var queue = new Queue<string>(uses.Templates);
            while (queue.TryDequeue(out var name))
            {
                if (!seen.Add(name) || !templates.TryGetValue(name, out var t)) continue;
                sprites.AddRange(t.Sprites);
                components.UnionWith(t.Components);
                foreach (var inner in t.Templates) queue.Enqueue(inner);
            }
            if (components.Overlaps(ItemPictureComponents)) sprites.AddRange(itemSprites);

            var pages = bundle.ScenePages(scene);
            var reported = new HashSet<string>(StringComparer.Ordinal);
            foreach (var r in sprites)
            {
                if (bundle.Get(r.Name) is not { } sprite || (pages?.Contains(sprite.Page) ?? false) || !reported.Add(r.Name)) continue;
                var svg = svgOf.GetValueOrDefault(r.Name, "an unknown file");
                problems.Problem(ProblemKind.SpriteNotOnScenePages, r.Where,
                    pages is null
                        ? $"scene {scene} draws sprite {r.Name} ({svg}), but the bundle has no page list for the scene (re-bake)"
                        : $"scene {scene} draws sprite {r.Name} ({svg}), which is on page {sprite.Page}, not on the scene's pages: name the scene on the {PageGroups.FileName} line of the sprite's folder, or move the SVG to a folder the scene draws");
            }
        }
    }

    private static FileUses Read(AssetSchema schema, string file, string shownName, bool template)
    {
        var collector = new ReferenceCollector();
        var reader = new SceneFileReader(schema, collector);
        if (template) reader.ReadTemplate(file, shownName);
        else reader.ReadScene(file, shownName);
        return new FileUses(collector.References.Where(r => r.Kind == ReferenceKind.Sprite).ToList(), reader.Templates, reader.ComponentTypes);
    }

    private static IEnumerable<string> YamlFiles(string folder, bool recursive = true) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.yaml", recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal)
            : [];
}
