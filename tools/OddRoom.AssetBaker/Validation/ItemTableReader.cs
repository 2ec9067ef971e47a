/*
 * Walks the item table's JSON and adds each item's localisation key and sprite names to the
 * collector, tagged with the item they came from. AssetValidator reads all items for the existence
 * checks, while ScenePageCheck asks for collectable ones only and uses just their sprites. A file
 * that cannot be parsed or has the wrong outer shape gives one BadFile problem and no references.
 */
using System.Text.Json;

namespace OddRoom.AssetBaker.Validation;

/// <summary>
/// Reads the initial item table ({"data":[items]}) for each item's sprite names
/// (spriteItem.defaultSpriteName, correntSelectionSpriteName, spriteVariantNames) and its
/// localisation key. The default key "unknown_key" means the item has no label.
/// </summary>
internal static class ItemTableReader
{
    public const string DefaultLocalizationKey = "unknown_key";

    /// <param name="collectableOnly">Only the items that can go into the toolbox (isCollectable), whose pictures the toolbox shows.</param>
    public static void Read(string file, string shownName, ReferenceCollector collector, bool collectableOnly = false)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(file));
        }
        catch (JsonException ex)
        {
            // JsonException counts lines from zero, hence the added one.
            collector.Problem(ProblemKind.BadFile, $"{shownName}:{ex.LineNumber + 1}", "not valid JSON: " + ex.Message);
            return;
        }
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws on an element that is not an
            // object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            {
                collector.Problem(ProblemKind.BadFile, shownName, "the item table is an object whose \"data\" is the list of items");
                return;
            }
            var index = 0;
            foreach (var item in data.EnumerateArray())
            {
                // An item without a numeric id is named by its position from zero, so the third
                // becomes "#2". The index is raised before any continue, so skipped items still
                // count.
                var id = item.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.Number ? idValue.GetRawText() : $"#{index}";
                var where = $"{shownName} (item {id})";
                index++;
                // Only a literal true passes; an absent or non-boolean isCollectable leaves the
                // item out.
                if (collectableOnly && !(item.TryGetProperty("isCollectable", out var c) && c.ValueKind == JsonValueKind.True)) continue;
                if (item.TryGetProperty("localizationKey", out var key) && key.ValueKind == JsonValueKind.String && key.GetString() != DefaultLocalizationKey)
                    collector.Add(ReferenceKind.LocalizationKey, key.GetString(), where);
                if (!item.TryGetProperty("spriteItem", out var sprites) || sprites.ValueKind != JsonValueKind.Object) continue;
                // These spellings must match the data exactly, since an absent property is skipped
                // without a problem.
                foreach (var field in new[] { "defaultSpriteName", "correntSelectionSpriteName" })
                {
                    if (sprites.TryGetProperty(field, out var name) && name.ValueKind == JsonValueKind.String)
                        collector.Add(ReferenceKind.Sprite, name.GetString(), $"{where}.{field}");
                }
                if (sprites.TryGetProperty("spriteVariantNames", out var variants) && variants.ValueKind == JsonValueKind.Array)
                {
                    foreach (var v in variants.EnumerateArray().Where(v => v.ValueKind == JsonValueKind.String))
                        collector.Add(ReferenceKind.Sprite, v.GetString(), $"{where}.spriteVariantNames");
                }
            }
        }
    }
}
