/*
 * Drives the hint bulb and its panel inside a running RealGame and checks what a player would see.
 * A test enters a room first, since the bulb and panel are looked up under room_controls, and may
 * then use Seed to give the items a state taken from WalkedRoom. It asks for hints with the H key
 * or by tapping the icon, steps the host so that the input takes effect, and reads the result from
 * HintController and the panel's text fields. Expected texts come from the design files or the
 * localisation manager.
 */
using System.Numerics;
using OddRoom.Engine.Input;
using OddRoom.Engine.UI;
using OddRoom.Help;
using OddRoom.Interaction;
using OddRoom.Services.Sdk;
using OddRoom.State;
using OddRoom.Tests.Design;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Help;

/// <summary>The hint bulb and its panel in the real game, over saved rooms as a walk through them leaves them.</summary>
public sealed class HintPanelTests
{
    /// <summary>Gives the running game's items the flags and looks of a walked room, and saves them.</summary>
    internal static void Seed(RealGame game, IEnumerable<GameItem> items)
    {
        // The manager is a static instance, so a RealGame must be running before Seed is called.
        var manager = GameManager.instance!;
        GameItem? last = null;
        foreach (var from in items)
        {
            // Values are copied onto the game's own item objects, found by id, so references held
            // elsewhere in the game stay valid. An id the game does not know is skipped.
            if (manager.FindGameItemById(from.id) is not { } item) continue;
            item.isVisible = from.isVisible;
            item.isActive = from.isActive;
            item.hasBeenCollected = from.hasBeenCollected;
            item.hasBeenUsed = from.hasBeenUsed;
            item.selectedVariant = from.selectedVariant;
            last = item;
        }
        // One update after the whole copy, made with the last item matched; the others have
        // already been changed in place. If nothing matched, there is no update.
        if (last is not null) manager.UpdateGameItem(last);
        game.Host.Step();
    }

    private static HintController Bulb(RealGame game) => game.Host.Get<HintController>("room_controls/hint");

    private static string ShownText(RealGame game) => game.Host.Get<TextField>("room_controls/hint_panel/canvas/plate/text").Text ?? "";

    /// <summary>
    /// The step after the key press lets the game handle it, so callers can read the panel straight
    /// away.
    /// </summary>
    private static void PressH(RealGame game)
    {
        game.Host.PressKey(Key.H);
        game.Host.Step();
    }

    private static bool PanelShows(RealGame game) => game.Shows("room_controls/hint_panel");

    /// <summary>
    /// One game serves all topics in turn. For each, three asks climb from nudge to answer and a
    /// fourth closes the panel, so each round has to leave the panel closed for the next one.
    /// </summary>
    [Fact]
    public void Each_topic_shows_its_nudge_clue_and_answer_while_nearest_and_gives_way_once_done()
    {
        using var game = new RealGame();
        game.Enter("Room1Wall1");
        var english = DesignFiles.English;
        var topics = WalkedRoom.FirstMomentOfEachTopic();
        // Guards the loop below: a topic that never came up in the walk would otherwise go
        // untested without notice.
        Assert.Equal(HintRules.Topics.Count, topics.Count);
        foreach (var (topic, items) in topics)
        {
            Seed(game, items);
            var bulb = Bulb(game);
            // Enum values come in ascending order, which is the order the asks must follow. The
            // number is also the end of the text key, so the first ask about the worms shows
            // hint_worms_1.
            foreach (var tier in Enum.GetValues<HintTier>())
            {
                PressH(game);
                Assert.True(PanelShows(game), $"{topic}: no panel at tier {tier}");
                Assert.Equal((topic, tier), (bulb.ShownTopic, bulb.ShownTier));
                Assert.Equal(english[$"hint_{topic}_{(int)tier}"], ShownText(game));
                // The line below tells what the next ask brings.
                var next = tier switch { HintTier.Nudge => "hint_more", HintTier.Clue => "hint_more_answer", _ => "hint_last" };
                Assert.Equal(english[next], game.Host.Get<TextField>("room_controls/hint_panel/canvas/plate/more").Text);
            }
            PressH(game);
            Assert.False(PanelShows(game), $"{topic}: the answer's ask did not close the panel");
            // No step of the walkthrough finishes the mirror topic, so there is no state after it
            // to seed.
            if (topic == "mirror") continue;
            Seed(game, WalkedRoom.RightAfterFinishing(topic));
            PressH(game);
            Assert.NotEqual(topic, bulb.ShownTopic);
            // Closes the panel so that the first H of the next topic opens it at the nudge.
            TapPanel(game);
            Assert.False(PanelShows(game), "a tap on the panel did not close it");
        }
        Assert.Empty(game.Errors);

        // Each tier shown is one analytics event, named by its tier, about its topic.
        var events = AppServices.DefaultInstance!.Events();
        foreach (var (topic, _) in topics)
            foreach (var name in new[] { "hint_nudge", "hint_clue", "hint_answer" })
                Assert.Contains(events, e => e["name"].AsString == name && e["item"].AsString == topic);
    }

    [Fact]
    public void The_bulb_asks_like_h_and_a_tap_on_the_panel_closes_it_without_reaching_the_door_under_it()
    {
        using var game = new RealGame();
        game.Enter("Room1Wall1Cut4");
        // The cupboard door reaches up to where the panel comes.
        var point = new Vector2(1.5f, 3.6f);
        // Shows that the door is what a tap at this point hits while the panel is closed. The same
        // point is checked again once the panel covers it.
        Assert.Equal("cupboard_door", game.Runtime.Pointer.ColliderAt(point)?.Object.Name);

        game.TapSprite("room_controls/hint/icon");
        game.Host.Step();
        Assert.True(PanelShows(game));
        Assert.Equal(("cupboard", HintTier.Nudge), (Bulb(game).ShownTopic, Bulb(game).ShownTier));
        game.TapSprite("room_controls/hint/icon");
        game.Host.Step();
        Assert.Equal(HintTier.Clue, Bulb(game).ShownTier);
        Assert.Equal("hint_panel", game.Runtime.Pointer.ColliderAt(point)?.Object.Name);

        // The door's look is the selected variant of item 1, so an unchanged value means the tap
        // did not reach it.
        var door = game.Item(1).selectedVariant;
        game.Host.TapAt(new Vector3(point, 0));
        game.Host.Step(3);
        Assert.False(PanelShows(game));
        Assert.Equal(door, game.Item(1).selectedVariant);
        // The same tap with the panel gone must move the door. This proves that the earlier tap
        // was taken by the panel and did not merely miss.
        game.Host.TapAt(new Vector3(point, 0));
        game.Host.Step(3);
        Assert.NotEqual(door, game.Item(1).selectedVariant);
        Assert.Empty(game.Errors);
    }

    // A tap on the middle of the panel's plate, as a player closes it.
    private static void TapPanel(RealGame game)
    {
        // The centre is read from the collider at the time of the tap, so it holds for any size
        // the panel has.
        var area = game.Host.Get<OddRoom.Engine.Physics.BoxCollider2D>("room_controls/hint_panel");
        game.Host.TapAt(area.WorldCenter with { Z = 0 });
        game.Host.Step();
    }

    [Fact]
    public void After_a_restart_the_hints_are_those_of_before()
    {
        var folder = Play.NewDataFolder();
        try
        {
            // The state in which the worms first become the nearest topic, giving three known keys
            // to compare.
            var (topic, items) = WalkedRoom.FirstMomentOfEachTopic().First(t => t.Topic == "worms");
            List<string?> Ask(RealGame game)
            {
                var keys = new List<string?>();
                for (var i = 0; i < 3; i++)
                {
                    PressH(game);
                    keys.Add(Bulb(game).ShownKey);
                }
                return keys;
            }

            // Not in a using declaration, because Abandon ends this game without an orderly close.
            var first = new RealGame(dataFolder: folder);
            first.Enter("Room1Wall2");
            Seed(first, items);
            first.Host.Step(2);
            var before = Ask(first);
            Assert.Equal([$"hint_{topic}_1", $"hint_{topic}_2", $"hint_{topic}_3"], before);
            // Dropped as a killed process would be: only what was saved counts.
            first.Abandon();

            // Opens the same data folder. It is disposed on leaving the try block, before the
            // finally block deletes that folder.
            using var second = new RealGame(dataFolder: folder);
            OddRoom.Flow.GameFlowManager.instance!.StartGame();
            second.Settle();
            Assert.Equal("Room1Wall2", second.Showing);
            // The first game had already reached the answer, yet the second must give all three
            // keys from the nudge up: the topic survives a restart, the tier reached does not.
            Assert.Equal(before, Ask(second));
            Assert.Empty(second.Errors);
        }
        finally
        {
            Play.DeleteFolder(folder);
        }
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("zh")]
    public void The_hints_are_in_the_players_language(string code)
    {
        using var game = new RealGame(code);
        game.Enter("Room1Wall1");
        PressH(game);
        Assert.Equal(LocalizationManager.GetInstance().GetLocalizedValue("hint_cupboard_1"), ShownText(game));
        Assert.Equal(LocalizationManager.GetInstance().GetLocalizedValue("hint_tier_1"), game.Host.Get<TextField>("room_controls/hint_panel/canvas/plate/tier").Text);
        // The checks above would also pass if the manager itself had fallen back to English; this
        // one rules that out.
        Assert.NotEqual(DesignFiles.English["hint_cupboard_1"], ShownText(game));
    }

    public static TheoryData<string> Languages() => new() { "en", "cs", "ru", "zh", "fr", "es", "de" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_hint_fits_its_panel_in_every_language(string code)
    {
        using var game = new RealGame(code);
        game.Enter("Room1Wall1");
        var bulb = Bulb(game);
        var plate = game.Host.Get<RectTransform>("room_controls/hint_panel/canvas/plate");
        // All topics at all tiers, plus the message for when there is no hint, which has an empty
        // topic and no tier.
        var cases = HintRules.Topics.SelectMany(t => Enum.GetValues<HintTier>().Select(tier => (t.Name, (HintTier?)tier, t.TextKey(tier))))
            .Append(("", null, HintRules.NoneKey));
        foreach (var (topic, tier, key) in cases)
        {
            // Present is called directly, so each text can be laid out without bringing the items
            // into the matching state.
            bulb.Present(topic, tier, key);
            game.Host.Step();
            foreach (var part in new[] { "tier", "text", "more" })
            {
                var field = game.Host.Get<TextField>($"room_controls/hint_panel/canvas/plate/{part}");
                var layout = field.Layout;
                var what = $"{code} {key} ({part}): \"{field.Text}\"";
                // Only the tier label may be empty, and only for the message that has no tier.
                Assert.True(part == "tier" && tier is null || !string.IsNullOrEmpty(field.Text), $"{what} is empty");
                Assert.True(layout.MissingGlyphs == 0, $"{what} has characters no font draws");
                // Half a unit of slack allows for rounding in the layout.
                Assert.True(layout.Width <= field.RectTransform.Rect.Width + 0.5f, $"{what} is {layout.Width:0} wide in {field.RectTransform.Rect.Width:0}");
                // Height is judged only for text of two or more lines; a single line passes
                // whatever its font's line height.
                Assert.True(layout.Height <= field.RectTransform.Rect.Height + 0.5f || layout.Lines.Count <= 1, $"{what} is {layout.Height:0} tall in {field.RectTransform.Rect.Height:0}");
            }
            // The plate hangs from the top and stays in the upper half of the screen.
            Assert.True(plate.SizeDelta.Y <= 540 - (540 - plate.AnchoredPosition.Y) - 20, $"{code} {key}: the plate is {plate.SizeDelta.Y:0} tall");
            // Its tap area is where it is drawn.
            var area = game.Host.Get<OddRoom.Engine.Physics.BoxCollider2D>("room_controls/hint_panel");
            // The plate is measured in canvas units and the collider in world units, 108 to one: a
            // plate 216 tall needs an area 2 high. Compared to three decimals.
            Assert.Equal(plate.SizeDelta.Y / 108f, area.Size.Y, 3);
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Asking_for_hints_writes_no_save_and_the_open_panel_rests()
    {
        using var game = new RealGame();
        game.Enter("Room1Wall3");
        // The save files; the analytics store (its own database) takes the hint events.
        Dictionary<string, byte[]> Saves() => AtRest.Files(game.Host.DataFolder).Where(f => f.Key.EndsWith(".json", StringComparison.Ordinal)).ToDictionary();
        // Taken after the room is entered, so saves made by entering do not count as changes.
        var before = Saves();
        var watch = new SaveWatch(game.Host.DataFolder);
        PressH(game);
        PressH(game);
        Assert.True(PanelShows(game));
        // Many frames with the panel left open, to catch anything that writes repeatedly while it
        // is shown.
        game.Host.Step(120);
        Assert.Equal(0, watch.Notifications);
        var after = Saves();
        // Compared before the contents, so a new or missing file fails here and the lookup below
        // finds each name.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"asking or resting with the panel open changed {file}");
    }
}
