/*
 * Runs the real game headless over its shipped content and gathers whatever does not fit or does
 * not resolve. The first test runs once per language: it loads each scene, puts subtitles and
 * localized texts into their own fields and has Check compare the laid-out text with its box, then
 * opens the toolbox with batches of things to measure their names. The second reads names from
 * component fields by reflection, from the timeline files and from the code's own tables, and
 * looks each up in the language tables, the scene catalogue or the sprites. Both collect problems
 * in a list and assert at the end, so one run reports them together.
 */
using System.Reflection;
using OddRoom.Cutscenes;
using OddRoom.Engine.Core;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Sequencing;
using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.Puzzles;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Tests.Content;

/// <summary>
/// The content check across the whole game: every text of every shipped scene, every subtitle
/// and every thing's name fits its box in all seven languages; and every scene, text key and
/// sprite that the scenes' components, the timelines and the code name resolves. (The asset
/// validator checks the sprites, sounds and keys the scene files, templates, animations, the
/// item table and the sound constants name; the scene load tests load every scene and
/// template; this joins what they leave.)
/// </summary>
public sealed class ContentCheckTests
{
    /// <summary>
    /// These codes feed both the theory's cases and the table lookup, so a code added here needs a
    /// localization_{code}.csv beside the others.
    /// </summary>
    public static readonly string[] LanguageCodes = ["en", "cs", "ru", "zh", "fr", "es", "de"];

    public static TheoryData<string> Languages => new(LanguageCodes);

    /// <summary>
    /// Scene names are file names without the extension, in ordinal order so that problems are
    /// listed alike on every machine.
    /// </summary>
    private static IEnumerable<string> ShippedScenes() =>
        Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Scenes"), "*.yaml")
            .Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal);

    private static Dictionary<string, Dictionary<string, string>> Tables()
    {
        using var world = new HeadlessHost();
        // ToDictionary reads the tables at once, before the host is disposed on return.
        return LanguageCodes.ToDictionary(c => c, c => DataUtils.ReadSimpleCsvFile($"localization_{c}.csv"));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_every_scene_every_subtitle_and_every_name_fits_its_box(string code)
    {
        using var game = new RealGame(code);
        var problems = new List<string>();
        foreach (var scene in ShippedScenes())
        {
            game.Host.LoadScene(scene);
            game.Host.Step(2);
            foreach (var player in game.Runtime.FindAll<SequencePlayer>(includeInactive: true))
            {
                var subtitle = game.Runtime.FindAll<LocalizedTextController>(includeInactive: true).FirstOrDefault(t => t.Object.Path.StartsWith("subtitles/", StringComparison.Ordinal));
                // A scene without a text under subtitles/ has no box to measure against, so its
                // keys are passed over here; the other test still looks up the keys written in the
                // timeline files.
                if (subtitle == null) continue;
                foreach (var key in player.GetClipBehaviours("subtitles").OfType<SubtitleBehaviour>().Select(b => b.localizedKey))
                {
                    // Each key is shown in the scene's real subtitle field, so it is measured with
                    // the font, size and box that the player gets.
                    subtitle.UpdateKey(key);
                    Check(subtitle.GetComponent<TextField>()!, $"{scene} subtitle {key}", problems, mustHaveText: true);
                }
                subtitle.UpdateKey("");
            }
            foreach (var text in game.Runtime.FindAll<LocalizedTextController>(includeInactive: true).Where(t => !string.IsNullOrEmpty(t.localizedString.key)))
            {
                // A text of a hidden panel gets its words when the panel shows: give them now.
                text.UpdateKey(text.localizedString.key);
                Check(text.GetComponent<TextField>()!, $"{scene} {text.Object.Path} ({text.localizedString.key})", problems, mustHaveText: true);
            }
            // This pass also takes in fields that have no localization key, such as fixed words or
            // numbers; an empty one is legitimate and is filtered out.
            foreach (var text in game.Runtime.FindAll<TextField>(includeInactive: true).Where(t => !string.IsNullOrEmpty(t.Text)))
            {
                Check(text, $"{scene} {text.Object.Path}", problems, mustHaveText: false);
            }
        }

        // Every thing's name on the toolbox's title plate, fifteen things (a full toolbox) at a time.
        game.Enter("Room1Wall1");
        var collectable = GameManager.instance!.GetGameItems().Where(i => i.isCollectable).ToList();
        // With 32 things, for example, the batches would be 15, 15 and 2.
        foreach (var batch in collectable.Chunk(15))
        {
            // The loop covers all the collectable things, not just the batch: those outside it are
            // set back to uncollected, so the toolbox does not still hold the batch before.
            foreach (var item in collectable)
            {
                item.hasBeenCollected = batch.Contains(item);
                item.hasBeenUsed = false;
                item.Update();
            }
            GameFlowManager.instance!.GoToToolboxScene();
            game.Settle();
            foreach (var item in batch)
            {
                // Clearing the selection first makes each tap start from the same state, whatever
                // the previous thing left selected.
                ToolboxManager.instance!.SetSelectedGameItem(null);
                // Single also demands that the thing sits in exactly one slot; a missing or
                // doubled one throws here.
                game.Host.Tap(game.Runtime.FindAll<ToolboxItemController>().Single(c => c.GameItem?.id == item.id).Object.Path);
                game.Host.Step();
                var title = game.Host.Get<TextField>("ui/title/text");
                Check(title, $"the toolbox title for {item.localizationKey}", problems, mustHaveText: true);
                var name = LocalizationManager.GetInstance().GetLocalizedValue(item.localizationKey);
                // Fitting is not enough: a title left over from the previous thing would fit as
                // well, so the words are compared too.
                if (title.Text != name) problems.Add($"the toolbox title for {item.localizationKey} reads \"{title.Text}\", not \"{name}\"");
            }
            // Back to the room between batches, so that the toolbox is opened afresh with the next
            // set of things.
            game.Enter("Room1Wall1");
            game.Settle();
        }
        // Layout problems are asserted before the runtime errors, so when both exist the failure
        // shows the list of texts.
        Assert.True(problems.Count == 0, $"{problems.Count} texts in {code}:\n" + string.Join("\n", problems));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Kept as a share of the width because the moons stretch with the plate: a plate 540 wide
    /// leaves 540 - 2 * 68 = 404 between them, one 270 wide leaves 202.
    /// </summary>
    private const float MoonInset = 68f / 540f;

    /// <summary>
    /// Adds one message for each rule the text breaks, so a single text can appear several times.
    /// An empty text is settled before its layout is asked for, and sizes get half a unit of slack
    /// for rounding.
    /// </summary>
    private static void Check(TextField text, string what, List<string> problems, bool mustHaveText)
    {
        if (string.IsNullOrEmpty(text.Text))
        {
            if (mustHaveText) problems.Add($"{what}: no text");
            return;
        }
        var box = text.RectTransform.Rect;
        var layout = text.Layout;
        // A character outside the fonts could still have a width that fits, so it is counted
        // separately; languages with other scripts depend on this.
        if (layout.MissingGlyphs > 0) problems.Add($"{what}: \"{text.Text}\" has characters no font draws");
        if (layout.Width > box.Width + 0.5f) problems.Add($"{what}: \"{text.Text}\" is {layout.Width:0} wide in a box of {box.Width:0}");
        // Applies only when the parent shows ui_button with no slice border, as then the whole
        // picture, ends included, scales with the width. Such a label must pass this as well as
        // the box check above.
        if (text.Object.Parent?.GetComponent<Image>() is { ShownSprite.Name: "ui_button", SliceBorder: 0 } plate && plate.GetComponent<RectTransform>() is { } plateRect)
        {
            // A stretched menu plate draws a moon in each round end, 68 of its 540 units in:
            // a label wider than the room between them runs over the moons.
            var between = plateRect.Rect.Width * (1 - 2 * MoonInset);
            if (layout.Width > between + 0.5f) problems.Add($"{what}: \"{text.Text}\" is {layout.Width:0} wide between the plate's moons, {between:0} apart");
        }
        // A single line may stand a little taller than its box; more lines must fit.
        if (layout.Lines.Count > 1 && layout.Height > box.Height + 0.5f) problems.Add($"{what}: \"{text.Text}\" is {layout.Height:0} tall in a box of {box.Height:0}");
    }

    [Fact]
    public void Every_scene_key_and_sprite_the_components_the_timelines_and_the_code_name_resolves()
    {
        // The tables are read first, so their temporary host is gone before the real game starts.
        var tables = Tables();
        using var game = new RealGame("en");
        // Maps each room and detail scene to its id; ToDictionary throws if the two lists name a
        // scene twice.
        var catalogue = Constants.ROOM1_SCENES.Concat(Constants.ROOM1_DETAIL_SCENES).ToDictionary(s => s.sceneName, s => s.sceneId, StringComparer.Ordinal);
        var problems = new List<string>();
        // Counts the lookups by kind. The last assertion needs each kind to appear, so a search
        // that finds nothing fails instead of passing with no problems.
        var checkedNames = new Dictionary<string, int>(StringComparer.Ordinal);
        void Count(string kind) => checkedNames[kind] = checkedNames.GetValueOrDefault(kind) + 1;
        // Looks in each language's table, so a key missing everywhere yields seven problems, one
        // per language.
        void Key(string key, string where)
        {
            Count("key");
            foreach (var (code, table) in tables)
            {
                if (!table.ContainsKey(key)) problems.Add($"{where}: the key {key} is not in the {code} table");
            }
        }
        // An empty name means that no scene is set and is not counted. The id is compared only
        // when one is given and the constants list the scene; an unknown name is reported for that
        // alone.
        void Scene(string? name, int? id, string where)
        {
            if (string.IsNullOrEmpty(name)) return;
            Count("scene");
            if (!game.Runtime.Scenes.Catalogue.Contains(name)) problems.Add($"{where}: there is no scene {name}");
            else if (id is int n && catalogue.TryGetValue(name, out var known) && known != n) problems.Add($"{where}: {name} has the id {known}, not {n}");
        }
        void Sprite(string name, string where)
        {
            Count("sprite");
            if (game.Runtime.Sprites?.Get(name) == null) problems.Add($"{where}: there is no sprite {name}");
        }

        foreach (var scene in ShippedScenes())
        {
            game.Host.LoadScene(scene);
            var objects = game.Runtime.SceneRoots.SelectMany(r => r.SelfAndDescendants()).ToList();
            var names = objects.Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var component in objects.SelectMany(o => o.GetComponents<Component>()))
            {
                var where = $"{scene} {component.Describe()}";
                // Non-public fields are read too, as components may keep their names there.
                // GetFields does not return a base class's private fields, so names held in those
                // are not seen.
                foreach (var field in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var value = field.GetValue(component);
                    // Typed values are recognised by their type, but a plain string could mean
                    // anything, so strings are chosen by field name. A null value matches no case.
                    switch (value)
                    {
                        case SceneModel model:
                            Scene(model.sceneName, model.sceneId, $"{where}.{field.Name}");
                            break;
                        case IEnumerable<SceneModel> models:
                            foreach (var model in models) Scene(model.sceneName, model.sceneId, $"{where}.{field.Name}");
                            break;
                        case string text when field.Name is "detailScene" or "nextSceneName" or "sceneName":
                            Scene(text, null, $"{where}.{field.Name}");
                            break;
                        // The spelling must equal the component's field name exactly. This is the
                        // one place that counts "object", so if the field were renamed the final
                        // assertion would fail.
                        case string text when field.Name is "wormDetaultPostion" && text.Length > 0:
                            Count("object");
                            if (!names.Contains(text)) problems.Add($"{where}.{field.Name}: no object {text} in the scene");
                            break;
                        case LocalizedString localized when !string.IsNullOrEmpty(localized.key):
                            Key(localized.key, $"{where}.{field.Name}");
                            break;
                    }
                }
            }
        }

        // The subtitles of the timelines.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Timelines"), "*.yaml"))
        {
            var yaml = new YamlStream();
            yaml.Load(new StringReader(File.ReadAllText(file)));
            // Visits mappings at any depth, so the key is found however deeply a timeline nests
            // its clips. Reading the files directly also covers timelines that no loaded scene
            // plays.
            foreach (var node in yaml.Documents[0].AllNodes.OfType<YamlMappingNode>())
            {
                foreach (var (k, v) in node.Children)
                {
                    if (k is YamlScalarNode { Value: "subtitleLocalizedKey" } && v is YamlScalarNode { Value: { } key }) Key(key, Path.GetFileName(file));
                }
            }
        }

        // The sprites the code puts together: each part of the alien picture in each colour and unpainted.
        foreach (var part in AlienPuzzleRules.CorrectVariants)
        {
            // SpriteName builds these names at run time, so no scene file lists them; a new colour
            // in the enum needs a sprite for each part.
            foreach (var color in Enum.GetValues<AlienPuzzleModel.Color>()) Sprite(AlienPuzzleRules.SpriteName(part.partName, color), "the alien picture");
        }
        // Every item's name, which the toolbox shows.
        foreach (var item in GameManager.instance!.GetGameItems()) Key(item.localizationKey, $"item {item.id}");

        // A timeline reports only its file name, so a key used twice there gives the same message
        // twice; Distinct folds them.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        // Each kind of name was met: the check looked where the names are.
        Assert.Equal(["key", "object", "scene", "sprite"], checkedNames.Keys.Order(StringComparer.Ordinal));
    }
}
