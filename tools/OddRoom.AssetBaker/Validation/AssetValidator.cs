/*
 * Gathers the names that the data files and the code use, then compares them with the sprites,
 * sounds, clips and localisation keys that exist. Validate drives it: ReadDataFiles and the names
 * from code fill one ReferenceCollector, the four Check methods read its references and add
 * problems to it, and the sorted result becomes a ValidationReport. Gathering has to finish before
 * the checks run, because they filter the shared reference list by kind. When there is nothing to
 * compare against, a check usually leaves a note instead of a problem, so a partial bake can still
 * be validated.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using OddRoom.AssetBaker.Sprites;

namespace OddRoom.AssetBaker.Validation;

/// <summary>
/// Checks that the assets fit together: every sprite named by a scene, template, animation or the
/// initial item table exists; sprite names are unique; every sound name used is in the sound
/// table and every clip exists, is not silent and does not clip; every localisation key used is
/// in all seven tables.
/// </summary>
public static class AssetValidator
{
    /// <summary>
    /// Looked up in GameData under this bare name first and then with .json added; if both files
    /// exist, the bare one is read.
    /// </summary>
    public const string ItemTableName = "gameitemsdata-prefs";

    public static ValidationReport Validate(AssetValidationInput input)
    {
        var assets = Path.GetFullPath(input.AssetsFolder);
        // Turns a full path into the form used in reports, with forward slashes on every platform:
        // Scenes\Hall.yaml under the assets folder becomes assets/Scenes/Hall.yaml.
        string Shown(string path) => "assets/" + Path.GetRelativePath(assets, path).Replace(Path.DirectorySeparatorChar, '/');

        var collector = new ReferenceCollector();
        var notes = new List<string>();
        // This is the collector's own list, not a copy, so problems added by the later checks are
        // in it when it is sorted below.
        var problems = collector.Problems;

        ReadDataFiles(assets, input.Schema, collector, Shown);
        foreach (var n in input.SpriteNamesInCode) collector.Add(ReferenceKind.Sprite, n, "code");
        foreach (var n in input.SoundNamesInCode) collector.Add(ReferenceKind.SoundName, n, "code");
        foreach (var n in input.LocalizationKeysInCode) collector.Add(ReferenceKind.LocalizationKey, n, "code");
        // Also the live list: CheckSounds appends the sound table's clips to it, and those count
        // in the total given to the report.
        var refs = collector.References;

        CheckSprites(assets, input, refs, collector, notes);
        CheckScenePages(assets, input, collector, notes, Shown);
        CheckSounds(assets, input, refs, collector, notes, Shown);
        CheckLocalization(assets, refs, collector, notes, Shown);

        // Kind sorts by its enum order, then ordinal comparison settles place and message, so the
        // output does not depend on the order in which checks ran or on the culture.
        var ordered = problems.OrderBy(p => p.Kind).ThenBy(p => p.Where, StringComparer.Ordinal).ThenBy(p => p.Message, StringComparer.Ordinal).ToList();
        // The count is of uses, not of distinct names: a sprite named in three places adds three.
        return new ValidationReport(ordered, notes, refs.Count);
    }

    private static void ReadDataFiles(string assets, AssetSchema schema, ReferenceCollector collector, Func<string, string> shown)
    {
        // One reader serves scenes and templates, so both feed the same collector.
        var scenes = new SceneFileReader(schema, collector);
        foreach (var file in YamlFiles(Path.Combine(assets, "Scenes"))) scenes.ReadScene(file, shown(file));
        foreach (var file in YamlFiles(Path.Combine(assets, "Templates"))) scenes.ReadTemplate(file, shown(file));
        foreach (var folder in new[] { "Animations", "Timelines" })
            foreach (var file in YamlFiles(Path.Combine(assets, folder))) AnimationFileReader.Read(file, shown(file), collector);

        var gameData = Path.Combine(assets, "GameData");
        // FirstOrDefault gives null when neither file exists, and the item table is then passed
        // over without a problem.
        var itemTable = new[] { ItemTableName, ItemTableName + ".json" }.Select(n => Path.Combine(gameData, n)).FirstOrDefault(File.Exists);
        if (itemTable is not null) ItemTableReader.Read(itemTable, shown(itemTable), collector);
    }

    private static void CheckSprites(string assets, AssetValidationInput input, List<AssetReference> refs, ReferenceCollector collector, List<string> notes)
    {
        var sources = SpriteSourceFinder.List(Path.Combine(assets, "Sprites"));
        foreach (var clash in SpriteSourceFinder.FindClashes(sources)) collector.Problem(ProblemKind.DuplicateSprite, "assets/Sprites", clash);

        // The bundle decides when there is one; otherwise the source files do. Null means there is
        // nothing to compare with, which differs from an empty set: an empty bundle would make
        // every used sprite missing.
        HashSet<string>? known = input.Sprites is { } bundle
            ? bundle.Names.ToHashSet(StringComparer.Ordinal)
            : sources.Count > 0 ? sources.Select(s => s.Name).ToHashSet(StringComparer.Ordinal) : null;
        var used = refs.Where(r => r.Kind == ReferenceKind.Sprite).ToList();
        if (known is null)
        {
            if (used.Count > 0) notes.Add($"no sprites bundle and no sprite sources: {used.Count} sprite names not checked");
            return;
        }
        // One problem is added per use, so each place that has to be corrected is listed.
        foreach (var r in used.Where(r => !known.Contains(r.Name)))
            collector.Problem(ProblemKind.MissingSprite, r.Where, $"sprite {r.Name} does not exist{Suggest(r.Name, known)}");
    }

    private static void CheckScenePages(string assets, AssetValidationInput input, ReferenceCollector collector, List<string> notes, Func<string, string> shown)
    {
        // Without a bundle the sprite check has said so already.
        if (input.Sprites is not { } bundle) return;
        // ScenePageCheck reports sprites of a scene whose page list is null, so a bundle without
        // any lists would flood the report; one note replaces that.
        if (!bundle.SceneNames.Any())
        {
            notes.Add("no scene page lists in the sprites bundle: scenes' pages not checked");
            return;
        }
        // This reads the scenes and templates again through collectors of its own, so the
        // reference count does not grow and files that fail to parse are not reported a second
        // time.
        ScenePageCheck.Check(assets, input.Schema, bundle, ItemTable(assets), collector, shown);
    }

    private static string? ItemTable(string assets)
    {
        var gameData = Path.Combine(assets, "GameData");
        // Uses the same names in the same order as ReadDataFiles; change both together, or the two
        // checks could read different tables.
        return new[] { ItemTableName, ItemTableName + ".json" }.Select(n => Path.Combine(gameData, n)).FirstOrDefault(File.Exists);
    }

    private static void CheckSounds(string assets, AssetValidationInput input, List<AssetReference> refs, ReferenceCollector collector, List<string> notes, Func<string, string> shown)
    {
        // Null means no sound table template was found. An empty list means one was found without
        // usable entries, and then every used sound name is reported as missing.
        var table = SoundTableReader.Read(Path.Combine(assets, "Templates"), shown, collector);
        var soundNames = refs.Where(r => r.Kind == ReferenceKind.SoundName).ToList();
        if (table is null)
        {
            if (soundNames.Count > 0) notes.Add($"no sound table (Templates/**/{SoundTableReader.TemplateFileName}): {soundNames.Count} sound names not checked");
        }
        else
        {
            // The problem is placed at the second entry, since the first is the one that plays;
            // the message lists the places of all of them.
            foreach (var g in table.GroupBy(e => e.Name, StringComparer.Ordinal).Where(g => g.Count() > 1))
                collector.Problem(ProblemKind.DuplicateSound, g.ElementAt(1).Where, $"sound {g.Key} is in the table more than once (only the first plays): {string.Join(", ", g.Select(e => e.Where))}");
            var names = table.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var r in soundNames.Where(r => !names.Contains(r.Name)))
                collector.Problem(ProblemKind.MissingSound, r.Where, $"sound {r.Name} is not in the sound table{Suggest(r.Name, names)}");
            foreach (var e in table.Where(e => string.IsNullOrEmpty(e.Clip)))
                collector.Problem(ProblemKind.MissingClip, e.Where, $"sound {e.Name} has no clip");
        }

        // Has to come before the clip uses are filtered below, because it adds to the same list
        // that refs points to. Entries without a clip are dropped by the collector, having been
        // reported above.
        foreach (var e in table ?? []) collector.Add(ReferenceKind.Clip, e.Clip, $"{e.Where} (sound {e.Name})");
        var clipUses = refs.Where(r => r.Kind == ReferenceKind.Clip).ToList();
        // Without the folder neither the existence of clips nor their levels can be checked, so
        // the method ends here.
        if (input.AudioFolder is null || !Directory.Exists(input.AudioFolder))
        {
            if (clipUses.Count > 0) notes.Add($"no baked audio folder: {clipUses.Count} clips not checked");
            return;
        }

        var clips = Directory.EnumerateFiles(input.AudioFolder, "*.wav").Order(StringComparer.Ordinal).ToList();
        // Ordinal comparison keeps clip names case-sensitive even on a file system that is not.
        var clipNames = clips.Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal)!;
        foreach (var r in clipUses.Where(r => !clipNames.Contains(r.Name)))
            collector.Problem(ProblemKind.MissingClip, r.Where, $"clip {r.Name} was not baked (no audio/{r.Name}.wav){Suggest(r.Name, clipNames!)}");

        // Goes through the baked files rather than the uses, so a clip that nothing names is
        // measured too.
        foreach (var clip in clips)
        {
            var where = "audio/" + Path.GetFileName(clip);
            ClipLevels levels;
            try
            {
                levels = WavReader.Measure(clip);
            }
            catch (InvalidDataException ex)
            {
                // Only InvalidDataException becomes a problem; other failures, such as an I/O
                // error, end the validation.
                collector.Problem(ProblemKind.UnreadableClip, where, ex.Message);
                continue;
            }
            // The floor itself passes: with a floor of -60, an RMS of -60 is accepted and -61 is
            // reported. The peak test below includes its limit, so a peak equal to ClippingDbfs is
            // reported.
            if (levels.RmsDbfs < input.SilenceFloorDbfs)
                collector.Problem(ProblemKind.SilentClip, where, string.Create(CultureInfo.InvariantCulture, $"silent: RMS {levels.RmsDbfs:0.0} dBFS is below {input.SilenceFloorDbfs:0.0} dBFS"));
            if (levels.PeakDbfs >= input.ClippingDbfs)
                collector.Problem(ProblemKind.ClippingClip, where, string.Create(CultureInfo.InvariantCulture, $"clipping: peak {levels.PeakDbfs:0.00} dBFS reaches full scale"));
        }
    }

    private static void CheckLocalization(string assets, List<AssetReference> refs, ReferenceCollector collector, List<string> notes, Func<string, string> shown)
    {
        var gameData = Path.Combine(assets, "GameData");
        var tables = new List<LocalizationTable>();
        var missing = new List<string>();
        foreach (var code in LocalizationTable.LanguageCodes)
        {
            var file = Path.Combine(gameData, LocalizationTable.FileName(code));
            if (!File.Exists(file))
            {
                // Held back until all tables are tried, because a missing table is only a problem
                // when at least one other was loaded.
                missing.Add(code);
                continue;
            }
            try
            {
                var table = LocalizationTable.Parse(code, File.ReadAllText(file));
                // DuplicateKeys gains an entry for each repeat, so a key written three times is in
                // it twice; Distinct makes that one problem.
                foreach (var key in table.DuplicateKeys.Distinct(StringComparer.Ordinal))
                    collector.Problem(ProblemKind.DuplicateLocalizationKey, shown(file), $"key {key} is written more than once");
                tables.Add(table);
            }
            catch (RegexMatchTimeoutException)
            {
                // The table is left out of both lists, so it is neither called missing nor
                // searched for keys.
                collector.Problem(ProblemKind.BadFile, shown(file), "a line cannot be read (unbalanced quotes?)");
            }
        }

        var used = refs.Where(r => r.Kind == ReferenceKind.LocalizationKey).ToList();
        if (tables.Count == 0)
        {
            if (used.Count > 0) notes.Add($"no localisation tables: {used.Count} keys not checked");
            return;
        }
        foreach (var code in missing)
            collector.Problem(ProblemKind.MissingLocalizationTable, $"assets/GameData/{LocalizationTable.FileName(code)}", $"the {code} table is missing; every language ships one");

        foreach (var r in used)
        {
            // Only loaded tables are asked, so an absent file gives one problem above and not one
            // more for each key.
            var lacking = tables.Where(t => !t.Entries.ContainsKey(r.Name)).Select(t => t.Code).ToList();
            if (lacking.Count > 0)
                collector.Problem(ProblemKind.MissingLocalizationKey, r.Where, $"key {r.Name} is missing from {string.Join(", ", lacking)}");
        }

        // A key in one table but not another is a text some players never see.
        var usedKeys = used.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        // Used keys were compared in the loop above; leaving them out here avoids reporting the
        // same gap twice.
        var allKeys = tables.SelectMany(t => t.Entries.Keys).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        foreach (var key in allKeys.Where(k => !usedKeys.Contains(k)))
        {
            // Each key comes from some table, so the "is in" part of the message names at least
            // one language.
            var lacking = tables.Where(t => !t.Entries.ContainsKey(key)).Select(t => t.Code).ToList();
            if (lacking.Count > 0)
                collector.Problem(ProblemKind.MissingLocalizationKey, "assets/GameData", $"key {key} is in {string.Join(", ", tables.Where(t => t.Entries.ContainsKey(key)).Select(t => t.Code))} but missing from {string.Join(", ", lacking)}");
        }
    }

    /// <summary>
    /// A missing folder counts as empty, and ordinal sorting fixes the reading order, which the
    /// file system does not promise.
    /// </summary>
    private static IEnumerable<string> YamlFiles(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : [];

    // Most missing names are typos or case slips; the closest known name says which.
    private static string Suggest(string name, IEnumerable<string> known)
    {
        // Only a difference in letter case gives a hint: Door_Open suggests door_open, while
        // Dor_open suggests nothing.
        var sameIgnoringCase = known.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        return sameIgnoringCase is not null ? $" (did you mean {sameIgnoringCase}? names are case-sensitive)" : "";
    }
}
