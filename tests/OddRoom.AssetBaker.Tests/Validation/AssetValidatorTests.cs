/*
 * Runs AssetValidator over small asset trees and checks which problems it reports, of what kind
 * and at what place. A test writes scenes, templates, tables and WAVs into its temp folder and
 * then calls Validate, which joins that folder, an optional in-memory bundle and the names used in
 * code into one input. An input that is left out skips its checks, so a test supplies what its
 * subject needs and can expect an exact number of problems. Fixtures must be written before
 * Validate is called, as it reads the folder at that moment.
 */
using System.Numerics;
using OddRoom.AssetBaker.Validation;
using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Tests.Validation;

public sealed class AssetValidatorTests : IDisposable
{
    /// <summary>
    /// WriteTables writes one table for each code. A set lacking one of them is reported as a
    /// problem, whereas having no tables at all merely skips the check.
    /// </summary>
    private static readonly string[] Languages = ["en", "cs", "ru", "zh", "fr", "es", "de"];

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The sprites share one made-up rectangle on page 0, because these tests depend on their names
    /// alone.
    /// </summary>
    private static SpriteBundle Sprites(params string[] names) =>
        SpriteBundle.FromSprites(names.Select(n => new Sprite(n, 0, 0, 0, 10, 10, new Vector2(0.5f, 0.5f), 108)));

    // A schema for fixtures: the engine's components plus a tiny sound table and a text field.
    private static AssetSchema Schema() => AssetSchema.ForEngine()
        .Add("AudioManager")
        .Mark("ClickSound", "soundName", ReferenceKind.SoundName)
        .Mark("Label", "key", ReferenceKind.LocalizationKey);

    /// <summary>
    /// Arguments left out become a null bundle or empty lists. The audio path is passed in either
    /// case, even when the test has written no WAV and the folder does not exist.
    /// </summary>
    private ValidationReport Validate(SpriteBundle? sprites = null, string[]? soundsInCode = null, string[]? keysInCode = null) =>
        AssetValidator.Validate(new AssetValidationInput
        {
            AssetsFolder = _temp["assets"],
            Sprites = sprites,
            AudioFolder = _temp["baked/audio"],
            Schema = Schema(),
            SoundNamesInCode = soundsInCode ?? [],
            LocalizationKeysInCode = keysInCode ?? [],
        });

    /// <summary>
    /// The child object uses vase as well, so a bundle has to hold vase if the given sprite is to
    /// be the only problem. That sprite sits on the fifth line, which the test of reported places
    /// relies on.
    /// </summary>
    private void WriteScene(string sprite) => _temp.Write("assets/Scenes/Room.yaml", $"""
        objects:
          - name: Shelf
            components:
              - type: SpriteRenderer
                sprite: {sprite}
            children:
              - name: Vase
                components:
                  - type: SpriteRenderer
                    sprite: vase
        """);

    /// <summary>
    /// The sound table is a component inside a template. Its name is what scenes and code play, and
    /// its clip is the WAV's file name without the extension.
    /// </summary>
    private void WriteSoundTable(params (string Name, string Clip)[] sounds) => _temp.Write("assets/Templates/Managers/AudioManager.yaml",
        "name: AudioManager\ncomponents:\n  - type: AudioManager\n    sounds:\n"
        + string.Concat(sounds.Select(s => $"      - name: {s.Name}\n        clip: {s.Clip}\n        volume: 1\n")));

    /// <summary>
    /// The callback receives the language code, so a test can leave a key out of chosen languages.
    /// A row is the key, a bar and the text.
    /// </summary>
    private void WriteTables(Func<string, string> content)
    {
        foreach (var code in Languages) _temp.Write($"assets/GameData/localization_{code}.csv", content(code));
    }

    [Fact]
    public void Matching_assets_are_valid_and_every_name_was_looked_at()
    {
        WriteScene("shelf");
        WriteSoundTable(("CollectSound", "collect"));
        _temp.WriteSineWav("baked/audio/collect.wav", 0.5);
        WriteTables(code => $"menu_play|Play ({code})\n");

        var report = Validate(Sprites("shelf", "vase"), soundsInCode: ["CollectSound"], keysInCode: ["menu_play"]);

        Assert.True(report.IsValid, report.Format());
        // The five are the sprites shelf and vase, the clip collect, the sound CollectSound and
        // the key menu_play. The count guards against a report that is valid only because nothing
        // was checked.
        Assert.Equal(5, report.ReferencesChecked);
    }

    [Fact]
    public void A_sprite_missing_from_the_bundle_is_reported_where_it_is_used()
    {
        WriteScene("shelf_old");

        var report = Validate(Sprites("shelf", "vase"));

        var problem = Assert.Single(report.Problems);
        Assert.Equal(ProblemKind.MissingSprite, problem.Kind);
        Assert.Contains("shelf_old", problem.Message, StringComparison.Ordinal);
        // The place gives file, line, object and component field, with the path starting at the
        // assets folder.
        Assert.StartsWith("assets/Scenes/Room.yaml:5 (Shelf, SpriteRenderer.sprite)", problem.Where, StringComparison.Ordinal);
    }

    [Fact]
    public void Sprite_names_are_matched_case_sensitively()
    {
        // Shelf differs from the bundled shelf only in case: it still counts as missing, but the
        // message suggests the near name.
        WriteScene("Shelf");

        var problem = Assert.Single(Validate(Sprites("shelf", "vase")).Problems);
        Assert.Equal(ProblemKind.MissingSprite, problem.Kind);
        Assert.Contains("did you mean shelf?", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Sprites_named_by_template_overrides_animations_and_the_item_table_are_checked()
    {
        // The bundle will hold lamp_off alone, so its uses in the template, the first frame and
        // the item table pass, and each of the other fixtures adds one missing name.
        _temp.Write("assets/Templates/Lamp.yaml", """
            name: Lamp
            components:
              - type: SpriteRenderer
                sprite: lamp_off
            """);
        _temp.Write("assets/Scenes/Hall.yaml", """
            objects:
              - template: Lamp
                overrides:
                  SpriteRenderer:
                    sprite: lamp_broken
            """);
        _temp.Write("assets/Animations/Flicker.yaml", """
            name: Flicker
            tracks:
              - frames:
                  - { time: 0, sprite: lamp_off }
                  - { time: 0.1, sprite: lamp_glow }
            """);
        // Empty sprite names mean no sprite and must not be reported. The key unknown_key stays
        // unreported as well, because this test writes no localisation tables.
        _temp.Write("assets/GameData/gameitemsdata-prefs", """
            {"data":[
              {"id":3,"localizationKey":"unknown_key","spriteItem":{"defaultSpriteName":"lamp_off","correntSelectionSpriteName":"","spriteVariantNames":["lamp_off","","lamp_blue"]}}
            ]}
            """);

        var report = Validate(Sprites("lamp_off"));

        // The second word of a message is the missing name, and the first word of the place is the
        // path, with a line number for YAML but none for the item table. The comparison fixes the
        // order of the problems too.
        var missing = report.OfKind(ProblemKind.MissingSprite).Select(p => (p.Message.Split(' ')[1], p.Where.Split(' ')[0])).ToList();
        Assert.Equal(
            [("lamp_glow", "assets/Animations/Flicker.yaml:5"), ("lamp_blue", "assets/GameData/gameitemsdata-prefs"), ("lamp_broken", "assets/Scenes/Hall.yaml:5")],
            missing);
        Assert.Equal(3, report.Problems.Count);
    }

    [Fact]
    public void Sprite_sources_sharing_a_name_are_reported()
    {
        // Two clashes: pot exactly, and Lid against lid by case alone. The latter pair lies in
        // different folders, so both files can exist on a file system that ignores case.
        _temp.WriteSvg("assets/Sprites/Kitchen/pot.svg", 10, 10);
        _temp.WriteSvg("assets/Sprites/Toolbox/pot.svg", 10, 10);
        _temp.WriteSvg("assets/Sprites/Toolbox/Lid.svg", 10, 10);
        _temp.WriteSvg("assets/Sprites/Kitchen/lid.svg", 10, 10);

        var report = Validate();

        Assert.Equal(2, report.OfKind(ProblemKind.DuplicateSprite).Count());
        Assert.Contains(report.Problems, p => p.Message.Contains("Kitchen/pot.svg, Toolbox/pot.svg", StringComparison.Ordinal));
        Assert.Contains(report.Problems, p => p.Message.Contains("differ only in case", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_played_by_name_but_missing_from_the_table_is_reported()
    {
        WriteSoundTable(("CollectSound", "collect"), ("LockedSound", "locked"));
        _temp.WriteSineWav("baked/audio/collect.wav", 0.5);
        _temp.WriteSineWav("baked/audio/locked.wav", 0.5);
        _temp.Write("assets/Scenes/Door.yaml", """
            objects:
              - name: Door
                components:
                  - type: ClickSound
                    soundName: DoorCreakSound
            """);

        // One missing name comes from this list and the other from the scene, whose soundName
        // field the schema marks as a sound. LockedSound is in the table but played nowhere, which
        // is no problem.
        var report = Validate(soundsInCode: ["CollectSound", "UnlockSound"]);

        Assert.Equal(["DoorCreakSound", "UnlockSound"], report.OfKind(ProblemKind.MissingSound).Select(p => p.Message.Split(' ')[1]).Order(StringComparer.Ordinal));
        Assert.Equal(2, report.Problems.Count);
    }

    [Fact]
    public void A_table_entry_whose_clip_was_not_baked_is_reported()
    {
        WriteSoundTable(("CollectSound", "collect"), ("GrowSound", "grow"));
        _temp.WriteSineWav("baked/audio/collect.wav", 0.5);

        var problem = Assert.Single(Validate().Problems);
        // The sound name is found in the table and only its file is absent, so the kind is
        // MissingClip and not MissingSound.
        Assert.Equal(ProblemKind.MissingClip, problem.Kind);
        Assert.Contains("grow", problem.Message, StringComparison.Ordinal);
        Assert.Contains("GrowSound", problem.Where, StringComparison.Ordinal);
    }

    /// <summary>
    /// An amplitude of 0.004 peaks at about 131 of 32767 and still counts as silent, while the
    /// passing cases begin at 0.02, about 655, so the floor lies between them. 1.0 reaches full
    /// scale, and 1.3 is cut flat there by WriteSineWav.
    /// </summary>
    [Theory]
    [InlineData(0.0, ProblemKind.SilentClip)]
    [InlineData(0.004, ProblemKind.SilentClip)]
    [InlineData(1.0, ProblemKind.ClippingClip)]
    [InlineData(1.3, ProblemKind.ClippingClip)]
    public void A_silent_or_clipping_clip_is_reported(double amplitude, ProblemKind expected)
    {
        WriteSoundTable(("HumSound", "hum"));
        _temp.WriteSineWav("baked/audio/hum.wav", amplitude);

        var problem = Assert.Single(Validate().Problems);
        Assert.Equal(expected, problem.Kind);
        Assert.Equal("audio/hum.wav", problem.Where);
    }

    /// <summary>
    /// The highest case, 0.95, peaks at about 31129, short of the 32767 that counts as clipping.
    /// </summary>
    [Theory]
    [InlineData(0.02)]
    [InlineData(0.5)]
    [InlineData(0.95)]
    public void A_clip_between_the_floor_and_full_scale_passes(double amplitude)
    {
        WriteSoundTable(("HumSound", "hum"));
        _temp.WriteSineWav("baked/audio/hum.wav", amplitude);

        Assert.True(Validate().IsValid, Validate().Format());
    }

    [Fact]
    public void A_file_that_is_not_a_wav_is_reported()
    {
        // No sound table names this file, so the check has to cover the WAVs in the folder and not
        // just the clips in use.
        _temp.Write("baked/audio/broken.wav", "not a riff file");

        Assert.Equal(ProblemKind.UnreadableClip, Assert.Single(Validate().Problems).Kind);
    }

    [Fact]
    public void Missing_inputs_skip_their_checks_with_a_note_instead_of_failing()
    {
        WriteScene("shelf");

        var report = Validate(sprites: null, soundsInCode: ["CollectSound"], keysInCode: ["menu_play"]);

        Assert.True(report.IsValid, report.Format());
        // One note each for the absent bundle, sound table and localisation tables. The report
        // stays valid although the scene and the code lists use names nobody could look up.
        Assert.Equal(3, report.Notes.Count);
    }

    [Fact]
    public void A_localisation_key_missing_from_any_table_is_reported_with_the_languages_lacking_it()
    {
        WriteTables(code => code is "zh" or "de" ? "menu_play|x\n" : "menu_play|x\nmenu_quit|y\n");
        _temp.Write("assets/Scenes/Menu.yaml", """
            objects:
              - name: Quit
                components:
                  - type: Label
                    key: menu_quit
            """);

        // The key is used by a scene and is also uneven across the tables, yet it gives one
        // problem, placed at its use.
        var problem = Assert.Single(Validate().Problems);
        Assert.Equal(ProblemKind.MissingLocalizationKey, problem.Kind);
        Assert.EndsWith("missing from zh, de", problem.Message, StringComparison.Ordinal);
        Assert.Contains("Menu.yaml", problem.Where, StringComparison.Ordinal);
    }

    [Fact]
    public void Item_labels_are_checked_and_a_key_only_some_tables_hold_is_reported()
    {
        // item_key is in all the tables, item_bonus only in the French one, and item_pot in none.
        WriteTables(code => code == "fr" ? "item_key|x\nitem_bonus|z\n" : "item_key|x\n");
        _temp.Write("assets/GameData/gameitemsdata-prefs.json", """{"data":[{"id":1,"localizationKey":"item_pot"},{"id":2,"localizationKey":"item_key"}]}""");

        var report = Validate();

        Assert.Equal(2, report.Problems.Count);
        Assert.Contains(report.Problems, p => p.Message == "key item_pot is missing from en, cs, ru, zh, fr, es, de" && p.Where.Contains("item 1", StringComparison.Ordinal));
        // No item uses item_bonus; it is reported because the tables disagree about it.
        Assert.Contains(report.Problems, p => p.Message == "key item_bonus is in fr but missing from en, cs, ru, zh, es, de");
    }

    [Fact]
    public void A_language_without_its_table_and_a_key_written_twice_are_reported()
    {
        // Spanish writes a twice but still holds both keys, so the tables that exist agree. The
        // absent Russian table has to count once as a table, not again for each key it would lack.
        foreach (var code in Languages.Where(c => c != "ru"))
            _temp.Write($"assets/GameData/localization_{code}.csv", code == "es" ? "a|1\nb|2\na|3\n" : "a|1\nb|2\n");

        var report = Validate();

        Assert.Equal(["localization_ru.csv"], report.OfKind(ProblemKind.MissingLocalizationTable).Select(p => p.Where.Split('/')[^1]));
        Assert.Contains("localization_es.csv", Assert.Single(report.OfKind(ProblemKind.DuplicateLocalizationKey)).Where, StringComparison.Ordinal);
        Assert.Equal(2, report.Problems.Count);
    }

    [Fact]
    public void A_component_type_unknown_to_the_schema_is_reported_rather_than_skipped()
    {
        _temp.Write("assets/Scenes/Room.yaml", """
            objects:
              - name: Pot
                components:
                  - type: CookingPotController
                    potSprite: pot_full
            """);

        // The bundle holds pot_full, leaving the unknown type as the only problem. Without a
        // schema entry the validator cannot tell what the component's fields refer to, so skipping
        // it would hide unchecked names.
        Assert.Equal(ProblemKind.UnknownComponent, Assert.Single(Validate(Sprites("pot_full")).Problems).Kind);
    }

    [Fact]
    public void A_scene_that_is_not_valid_yaml_is_reported()
    {
        // The bracket opens a list that is not closed, so parsing fails. This has to become one
        // BadFile problem and not an exception that ends the whole validation.
        _temp.Write("assets/Scenes/Broken.yaml", "objects:\n  - name: [unclosed\n");

        Assert.Equal(ProblemKind.BadFile, Assert.Single(Validate().Problems).Kind);
    }
}
