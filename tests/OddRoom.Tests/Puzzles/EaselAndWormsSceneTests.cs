/*
 * Checks the easel, its wall and the worm tray for what should stay constant around the puzzles:
 * idle scenes write no saves, the cursor tells what can be clicked, and item names fit the toolbox
 * title. The scene tests bring the game to a named state with Reach, then enter the scene under
 * test and observe it. The text tests start a RealGame of their own for each language instead of
 * using AlienPlay.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Puzzles;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;
using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;

namespace OddRoom.Tests.Puzzles;

/// <summary>The easel, the study wall's easel and portrait, and the worm tray: at rest, under the pointer, in every language.</summary>
public sealed class EaselAndWormsSceneTests : IDisposable
{
    private readonly AlienPlay _play = new();

    private RealGame Game => _play.Game;

    public void Dispose() => _play.Dispose();

    /// <summary>Saved states a real play reaches, written through the game as it would write them.</summary>
    private void Reach(string state)
    {
        // A new game needs no preparation, so no scene is entered and nothing is written before
        // the test opens its own.
        if (state == "new game") return;
        // The easel is opened first because the painting steps and the puzzle manager used below
        // work on it.
        Game.Enter(AlienPlay.Easel);
        switch (state)
        {
            case "half painted":
                _play.Give(AlienPlay.Mustard);
                _play.Give(AlienPlay.Jam);
                // Yellow is painted on all of its parts but red on only two, which leaves the
                // puzzle under way and unsolved.
                _play.Paint(Color.YELLOW, AlienPlay.PartsOf(Color.YELLOW));
                _play.Paint(Color.RED, "alien3", "alien8");
                break;
            case "glitter waiting":
            case "glitter taken":
                var model = _play.Model;
                // Builds the solved picture straight from the rules' own list of correct parts, so
                // it follows that list if it changes. Colours, solved flag and part colours go
                // into one model, which is then saved in a single call.
                foreach (var part in AlienPuzzleRules.CorrectVariants) AlienPuzzleRules.SetColorByPart(model, part.color, part.partName);
                model.activeColors = [Color.RED, Color.GREEN, Color.BLUE, Color.YELLOW];
                model.isPuzzleSolved = true;
                AlienPuzzleManager.instance!.SavePuzzleModel(model);
                if (state == "glitter taken")
                {
                    // The flag is set through one lookup and Update() called through another, so
                    // both have to return the same item object.
                    Game.Item(AlienPlay.Glitter).hasBeenCollected = true;
                    Game.Item(AlienPlay.Glitter).Update();
                }
                break;
            case "portrait coloured":
                Game.Item(AlienPlay.Portrait).selectedVariant = 1;
                Game.Item(AlienPlay.Portrait).Update();
                break;
            default:
                // A misspelt state name stops the test here; otherwise it would quietly run on an
                // unprepared game.
                throw new ArgumentException(state);
        }
        Game.Host.Step();
        // Moves away from the easel, so that the test's own Enter is a real arrival that builds
        // the scene from the stored state, even when that scene is the easel.
        Game.Enter("Room1Wall2");
    }

    public static TheoryData<string, string> ScenesAtRest => new()
    {
        { AlienPlay.Easel, "new game" },
        { AlienPlay.Easel, "half painted" },
        { AlienPlay.Easel, "glitter waiting" },
        { AlienPlay.Easel, "glitter taken" },
        { AlienPlay.Easel, "portrait coloured" },
        { AlienPlay.Wall, "new game" },
        { AlienPlay.Wall, "half painted" },
        { AlienPlay.Wall, "glitter waiting" },
        { AlienPlay.Wall, "portrait coloured" },
        { "Room1Wall2Cut3", "new game" },
        { "Room1Wall2Cut3", "portrait coloured" },
    };

    [Theory]
    [MemberData(nameof(ScenesAtRest))]
    public void A_settled_scene_writes_no_save_file_and_hands_back_no_item(string scene, string state)
    {
        Reach(state);
        Game.Enter(scene);
        // Long enough for a placed glitter's sound and sparkle, the glows and the worms to settle.
        Game.Host.StepSeconds(3);
        // The watch begins only after the scene has settled, so saves made by Reach or on arrival
        // do not count. Over the next 180 frames neither a change notification nor a changed file
        // is allowed.
        var watch = new SaveWatch(_play.Folder);

        Game.Host.Step(180);

        Assert.Equal(0, watch.Notifications);
        Assert.Empty(watch.ChangedFiles());
        Assert.Empty(Game.Errors);
    }

    private CursorShape CursorOver(Vector3 world) => Game.CursorOver(world);

    [Fact]
    public void The_hand_shows_over_every_part_the_palette_a_blob_with_paint_the_worms_and_the_snail_but_not_over_what_only_looks()
    {
        Game.Enter(AlienPlay.Easel);
        // The jam supplies the red paint, which the check of the red blob below depends on.
        _play.Give(AlienPlay.Jam);
        Assert.All(AlienPlay.Visible.Values, p => Assert.Equal(CursorShape.Pointer, CursorOver(AlienPlay.OnDrawing(p))));
        Assert.Equal(CursorShape.Pointer, CursorOver(Game.OnSprite("palette", 0.845f, 0.533f)));
        Assert.Equal(CursorShape.Pointer, CursorOver(Game.OnSprite("palette/palette_blob_red")));
        // The wall picture and an empty spot on the drawing do nothing when clicked, so the cursor
        // must stay plain over them. Without these checks a hand shown everywhere would pass.
        Assert.Equal(CursorShape.Default, CursorOver(Game.OnSprite("alien_wall_picture", 0.5f, 0.5f)));
        Assert.Equal(CursorShape.Default, CursorOver(AlienPlay.OnDrawing(new Vector2(500, 150))));

        Game.Enter("Room1Wall2Cut3");
        foreach (var worm in new[] { "purple1", "purple2", "purple3", "pink1", "pink2", "pink3" })
            Assert.Equal(CursorShape.Pointer, CursorOver(Game.OnSprite("worm_row/worm_button_" + worm, 0.5f, 0.45f)));
        Assert.Equal(CursorShape.Pointer, CursorOver(Game.OnSprite("worm_reset_button/snail", 0.6f, 0.5f)));
        Assert.Equal(CursorShape.Default, CursorOver(Game.OnSprite("worm_row/worm_target_carving", 0.5f, 0.5f)));
    }
}

/// <summary>The easel and its wall draw no text of their own; its things are named on the toolbox's title plate in every language.</summary>
public sealed class EaselTextTests
{
    public static TheoryData<string> Languages() => new("en", "cs", "de", "es", "fr", "ru", "zh");

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_easel_holds_no_text_and_the_names_of_its_things_fit_the_toolbox_title(string language)
    {
        using var game = new RealGame(language);
        foreach (var scene in new[] { AlienPlay.Easel, AlienPlay.Wall })
        {
            game.Enter(scene);
            // Inactive fields are searched too, so text that is merely hidden also fails. Fields
            // with no text in them are allowed.
            Assert.DoesNotContain(game.Runtime.FindAll<TextField>(includeInactive: true), t => !string.IsNullOrEmpty(t.Text));
        }

        (int Id, int Variant)[] things = [(AlienPlay.Brush, 0), (AlienPlay.Jam, 0), (AlienPlay.GreenVial, 0), (AlienPlay.BlueVial, 0), (AlienPlay.BlueVial, 1), (AlienPlay.Mustard, 0), (AlienPlay.Glitter, 0)];
        // Collecting goes by id alone, so the blue vial, listed once for each of its two variants,
        // is simply marked twice. This has to happen before the toolbox opens, since its slots are
        // looked up there.
        foreach (var (id, _) in things)
        {
            game.Item(id).hasBeenCollected = true;
            game.Item(id).Update();
        }
        GameFlowManager.instance!.GoToToolboxScene();
        game.Settle();
        foreach (var (id, variant) in things)
        {
            // The variant is set before the localization key is read below, so each of the blue
            // vial's two forms is checked under the key it has in that form.
            game.Item(id).selectedVariant = variant;
            // Clears the selection left by the previous round, so the title comes from this
            // round's tap. The blue vial comes twice in a row and would otherwise still be in
            // hand.
            ToolboxManager.instance!.SetSelectedGameItem(null);
            // No match gives null and the detailed message below, while two slots holding the same
            // id make SingleOrDefault throw.
            var slot = game.Runtime.FindAll<ToolboxItemController>().SingleOrDefault(c => c.GameItem?.id == id);
            Assert.True(slot is not null, $"{id} is not in the toolbox of {game.Showing}: {string.Join(", ", game.Runtime.FindAll<ToolboxItemController>().Select(c => c.GameItem?.id))}");
            game.Host.Tap(slot.Object.Path);
            game.Host.Step(2);
            var title = game.Host.Get<TextField>("ui/title/text");
            var expected = OddRoom.Interaction.LocalizationManager.GetInstance().GetLocalizedValue(game.Item(id).localizationKey);
            // Checked first, because an empty name would also equal an empty title and let a
            // missing translation pass.
            Assert.False(string.IsNullOrEmpty(expected), $"{id} has no {language} name");
            Assert.Equal(expected, title.Text);
            var box = title.RectTransform.Rect;
            Assert.True(title.Layout.MissingGlyphs == 0, $"{id} in {language}: \"{title.Text}\" has characters no font draws");
            // Half a unit of overhang is tolerated for rounding: in a box 300 wide, a title of
            // 300.5 passes and one of 301 fails.
            Assert.True(title.Layout.Width <= box.Width + 0.5f, $"{id} in {language}: \"{title.Text}\" is {title.Layout.Width:0} wide in {box.Width:0}");
        }
        Assert.Empty(game.Errors);
    }
}
