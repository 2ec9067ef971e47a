/*
 * Plays two dial puzzles through the real game, with the same test bodies run over both. A Puzzle
 * record carries the paths, item ids and sounds that differ. Table takes the start and right looks
 * from the game's own data, TapsToCorrect counts the taps between them, and AllButLast and Solve
 * play those taps out, which works only while the dials stand at their start looks. The tests then
 * compare the sprites drawn, the items in memory and the saved text. The game and its data folder
 * belong to one test case; a restart swaps the game and keeps the folder.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.SceneObjects;

/// <summary>
/// The lamp-symbols safe and the planet box, played by taps: each turn of a dial, the reward
/// shown once every dial is right, its cover opened, and the same looks on the study wall.
/// </summary>
public sealed class VariantPuzzleTests : IDisposable
{
    private const string Wall = "Room1Wall4";

    /// <summary>One of the two puzzles: where its dials, reward and cover are, close up and on the wall.</summary>
    public sealed record Puzzle(
        string Name, string Scene, string[] Children, int[] Items, string Reward, int RewardItem, string Cover, string OpenedCover,
        string TapSound, string RevealSound, string[] WallChildren, string WallCover, string WallReward)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list the members, with the short name
        /// wherever a case is printed.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Must stay above Safe: static initialisers run in the order they are written, and Safe builds
    /// its paths from this array.
    /// </summary>
    private static readonly string[] Colours = ["red", "orange", "yellow", "green", "blue", "violet"];

    /// <summary>
    /// Children, Items and WallChildren are matched by position, so entry i of each has to mean the
    /// same dial. Changing the order of one means changing all three.
    /// </summary>
    public static readonly Puzzle Safe = new(
        "safe", "Room1Wall4Cut1", Colours.Select(c => "symbol_safe/symbol_dial_" + c).ToArray(), [70, 71, 72, 73, 74, 75],
        "symbol_safe/brass_key", 25, "symbol_safe/safe_hatch", "safe_hatch_opened", Constants.SOUND_SWITCH, Constants.SOUND_REVEAL,
        Colours.Select(c => "safe_view/safe_view_dial_" + c).ToArray(), "safe_view/safe_view_hatch", "safe_view/safe_view_key");

    /// <summary>
    /// Range(1, 8) yields planet1 to planet8, which pair by position with items 80 to 87.
    /// </summary>
    public static readonly Puzzle Planets = new(
        "planets", "Room1Wall4Cut3", Enumerable.Range(1, 8).Select(n => "planet_box/planet" + n).ToArray(), [80, 81, 82, 83, 84, 85, 86, 87],
        "planet_box/tobacco_pickup", 15, "planet_box/planet_box_drawer", "planet_box_drawer_opened", Constants.SOUND_BUTTON_TAP, Constants.SOUND_REVEAL_MAGIC,
        Enumerable.Range(1, 8).Select(n => "planet_shelf_view/planet_box_view/planet_box_view_planet" + n).ToArray(),
        "planet_shelf_view/planet_box_view/planet_box_view_drawer", "planet_shelf_view/planet_box_view/planet_box_view_tobacco");

    public static TheoryData<Puzzle> Both => new() { Safe, Planets };

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder is there when the game is
    /// built on it. The test framework makes a new instance per case, so cases share no saves.
    /// </summary>
    private readonly string _folder = Play.NewDataFolder();
    /// <summary>
    /// Not readonly, because the restart test puts a second and a third game here and Dispose has
    /// to close the latest one.
    /// </summary>
    private RealGame _game;

    public VariantPuzzleTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        // The game goes before its folder, since it keeps its saves there.
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    /// <summary>
    /// Start is an index into Looks, and Correct is the name of one look. It is read once for the
    /// class and describes a new game, not where the dials stand now.
    /// </summary>
    private static readonly Dictionary<int, (int Start, string[] Looks, string Correct)> Table = LoadTable();

    private static Dictionary<int, (int, string[], string)> LoadTable()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "GameData", "gameitemsdata-prefs"));
        var items = Engine.Storage.JsonRecords.Deserialize<DataWrapper<List<GameItem>>>(text)!.data!;
        // The ordinal sort is what makes an index into Looks mean the same as the item's
        // selectedVariant; the first test checks that match after a tap. Two items with one id
        // would make ToDictionary throw.
        return items.ToDictionary(i => i.id, i => (i.selectedVariant, i.spriteItem!.spriteVariantNames.Order(StringComparer.Ordinal).ToArray(), i.spriteItem.correntSelectionSpriteName));
    }

    /// <summary>Taps that turn an item from its start look to its right one.</summary>
    private static int TapsToCorrect(int item)
    {
        var (start, looks, correct) = Table[item];
        // Taps only turn forwards, so the distance wraps round. With 5 looks, a start of 3 and the
        // right look at 1, it is (1 - 3 + 5) % 5 = 3 taps: 4, 0, 1. Adding the length keeps the
        // remainder from going negative.
        return (Array.IndexOf(looks, correct) - start + looks.Length) % looks.Length;
    }

    private void TapChild(string path) => _game.TapSprite(path, 0.5f, 0.5f);

    /// <summary>
    /// Turns from wherever the dial stands, one look a tap. As many taps as there are looks bring
    /// it back to where it was, and zero taps leave it alone.
    /// </summary>
    private void Turn(Puzzle p, int child, int taps)
    {
        for (var t = 0; t < taps; t++) TapChild(p.Children[child]);
    }

    /// <summary>Every dial right but the last, which is left one short.</summary>
    private void AllButLast(Puzzle p)
    {
        // These counts start from the table's start looks, so a test that has turned dials must
        // turn them back before calling this.
        for (var i = 0; i < p.Children.Length - 1; i++) Turn(p, i, TapsToCorrect(p.Items[i]));
        // If the last dial starts right, last is 0, and last - 1 would mean no taps and a puzzle
        // solved too early. With 6 looks it gets 5 taps instead, so that one more brings it home.
        var last = TapsToCorrect(p.Items[^1]);
        // One short of right, or a whole turn round when it already starts right.
        Turn(p, p.Children.Length - 1, last == 0 ? Table[p.Items[^1]].Looks.Length - 1 : last - 1);
    }

    /// <summary>
    /// Ends on the tap that makes the last dial right and steps no frame itself; callers step
    /// before they look for the reward.
    /// </summary>
    private void Solve(Puzzle p)
    {
        AllButLast(p);
        TapChild(p.Children[^1]);
    }

    private string SavedItems() => _game.SaveFile(Constants.GAME_ITEMS_DATA_PREFS);

    /// <summary>
    /// Rebuilds a piece of the saved text, so the field order and the lack of spaces must match
    /// what the game writes. isActive, isCollectable and hasBeenUsed are fixed here rather than
    /// read from the item, so a match checks their values too.
    /// </summary>
    private static string Flags(GameItem i) => $"\"id\":{i.id},\"isVisible\":{Lower(i.isVisible)},\"isActive\":true,\"isCollectable\":true,\"hasBeenCollected\":{Lower(i.hasBeenCollected)},\"hasBeenUsed\":false,\"hasAlreadyBeenRevealed\":{Lower(i.hasAlreadyBeenRevealed)}";

    /// <summary>
    /// C# prints a bool as True or False, while JSON needs lower case.
    /// </summary>
    private static string Lower(bool b) => b ? "true" : "false";

    /// <summary>
    /// Keeps the order of the paths, so the close-up and the wall can be compared dial by dial.
    /// </summary>
    private string[] Looks(IEnumerable<string> paths) => paths.Select(p => _game.SpriteOf(p)!).ToArray();

    /// <summary>
    /// The looks according to the items' state, to hold against the sprites that Looks reads from
    /// the scene.
    /// </summary>
    private string[] ItemLooks(Puzzle p) => p.Items.Select(id => _game.Item(id).GetActualSprite()!.Name).ToArray();

    [Theory]
    [MemberData(nameof(Both))]
    public void Solved_by_taps_the_reward_shows_with_its_sound_once_and_the_cover_opens_here_and_on_the_wall(Puzzle p)
    {
        _game.Enter(p.Scene);
        Assert.Equal(ItemLooks(p), Looks(p.Children));
        Assert.False(_game.Shows(p.Reward));
        Assert.NotEqual(p.OpenedCover, _game.SpriteOf(p.Cover));

        // Each tap turns one dial to the next look, with its click, and saves it.
        var first = Table[p.Items[0]];
        TapChild(p.Children[0]);
        Assert.True(_game.IsSounding(p.TapSound));
        Assert.Equal(first.Looks[(first.Start + 1) % first.Looks.Length], _game.SpriteOf(p.Children[0]));
        // The save is read after a frame has run, not straight after the tap.
        _game.Host.Step();
        Assert.Contains($"\"id\":{p.Items[0]},", SavedItems(), StringComparison.Ordinal);
        // A selectedVariant number alone could belong to many items, so the text runs on into the
        // default sprite name, which ties it to this dial.
        Assert.Contains($"\"selectedVariant\":{(first.Start + 1) % first.Looks.Length},\"spriteItem\":{{\"defaultSpriteName\":\"{Table[p.Items[0]].Looks[0]}",
            SavedItems(), StringComparison.Ordinal);
        // With the tap above, this makes one whole turn, so the first dial is back at its start
        // look as AllButLast needs.
        Turn(p, 0, first.Looks.Length - 1);

        AllButLast(p);
        // Waits long enough for a late reveal to show itself before checking that there was none.
        _game.Host.StepSeconds(1.5);
        Assert.False(_game.Shows(p.Reward));
        Assert.False(_game.IsSounding(p.RevealSound));

        TapChild(p.Children[^1]);
        Assert.True(_game.IsSounding(p.RevealSound));
        _game.Host.Step();
        Assert.True(_game.Shows(p.Reward));
        Assert.Equal(p.OpenedCover, _game.SpriteOf(p.Cover));
        var reward = _game.Item(p.RewardItem);
        Assert.True(reward is { isVisible: true, hasAlreadyBeenRevealed: true, hasBeenCollected: false });
        Assert.Contains(Flags(reward), SavedItems(), StringComparison.Ordinal);
        Assert.All(p.Items, id => Assert.True(_game.Item(id).IsSelectedVariantCorrect()));

        // The wall's small copy agrees: the same looks, the cover open, the reward inside.
        var looks = Looks(p.Children);
        _game.Enter(Wall);
        Assert.Equal(looks, Looks(p.WallChildren));
        Assert.Equal(p.OpenedCover, _game.SpriteOf(p.WallCover));
        Assert.True(_game.Shows(p.WallReward));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void A_wrong_combination_stays_locked_whichever_dial_is_wrong(Puzzle p)
    {
        _game.Enter(p.Scene);
        // From the second round on, the dials stand where the last round left them, so the taps
        // are counted from selectedVariant and not from the table. In round 1, dial 1 is turned
        // wrong while dial 0 is still wrong, and only then is dial 0 put right.
        for (var wrong = 0; wrong < p.Children.Length; wrong++)
        {
            // All right but one, which stands one look past its right one. That one is turned first, so
            // the row never passes through the right combination on the way.
            foreach (var i in Enumerable.Range(0, p.Children.Length).OrderBy(i => i == wrong ? 0 : 1))
            {
                var item = _game.Item(p.Items[i]);
                var looks = Table[p.Items[i]].Looks;
                var target = (Array.IndexOf(looks, Table[p.Items[i]].Correct) + (i == wrong ? 1 : 0)) % looks.Length;
                Turn(p, i, (target - item.selectedVariant + looks.Length) % looks.Length);
            }
            // Guards the test itself: exactly one dial is wrong, so a locked puzzle cannot be down
            // to a second wrong one.
            Assert.Equal(p.Children.Length - 1, p.Items.Count(id => _game.Item(id).IsSelectedVariantCorrect()));
            _game.Host.Step();
            Assert.False(_game.Shows(p.Reward), $"dial {wrong} wrong");
            Assert.False(_game.IsSounding(p.RevealSound));
            Assert.NotEqual(p.OpenedCover, _game.SpriteOf(p.Cover));
        }
        var reward = _game.Item(p.RewardItem);
        Assert.True(reward is { isVisible: false, hasAlreadyBeenRevealed: false });
        Assert.Contains(Flags(reward), SavedItems(), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void A_shown_reward_stays_when_a_dial_turns_away_comes_back_silently_and_once_taken_stays_gone(Puzzle p)
    {
        _game.Enter(p.Scene);
        Solve(p);
        // Gives the first reveal time to end, since the check for silence below could not tell it
        // from a second one.
        _game.Host.StepSeconds(2.5);
        TapChild(p.Children[0]);
        _game.Host.Step();
        Assert.True(_game.Shows(p.Reward));

        // Back with every dial right again: shown at once, no second reveal.
        TapChild(p.Children[0]);
        // One tap away, one tap back on and Length - 2 more make a whole turn: with 6 looks, 1 + 1
        // + 4.
        Turn(p, 0, Table[p.Items[0]].Looks.Length - 2);
        Assert.All(p.Items, id => Assert.True(_game.Item(id).IsSelectedVariantCorrect()));
        // Leaving and coming back makes the scene show the reward from the items' state, not from
        // the moment of solving.
        _game.Enter(Wall);
        _game.Enter(p.Scene);
        Assert.True(_game.Shows(p.Reward));
        Assert.False(_game.IsSounding(p.RevealSound));

        _game.TapSprite(p.Reward, 0.5f, 0.5f);
        _game.Host.StepSeconds(0.4);
        Assert.True(_game.Item(p.RewardItem).hasBeenCollected);
        Assert.Contains(_game.Item(p.RewardItem), ToolboxManager.instance!.GetToolboxItems());
        Assert.False(_game.Shows(p.Reward));
        Assert.Equal(p.OpenedCover, _game.SpriteOf(p.Cover));

        // Further turns change nothing for the taken reward.
        var collected = Flags(_game.Item(p.RewardItem));
        // A whole turn ends on the right look, so the row becomes right once more with the reward
        // already taken.
        Turn(p, 0, Table[p.Items[0]].Looks.Length);
        _game.Host.Step();
        Assert.Contains(collected, SavedItems(), StringComparison.Ordinal);
        Assert.False(_game.IsSounding(p.RevealSound));

        _game.Enter(Wall);
        Assert.False(_game.Shows(p.WallReward));
        Assert.Equal(p.OpenedCover, _game.SpriteOf(p.WallCover));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Dials_turned_and_a_reward_shown_are_kept_across_a_restart_and_a_kill(Puzzle p)
    {
        _game.Enter(p.Scene);
        Turn(p, 0, 1);
        Turn(p, 1, 2);
        var half = Looks(p.Children);
        // Drops the game without its quit path, so the turned dials have to be in the folder
        // already.
        _game.Abandon();
        _game = new RealGame(dataFolder: _folder);
        _game.Enter(p.Scene);
        Assert.Equal(half, Looks(p.Children));
        Assert.False(_game.Shows(p.Reward));

        // Back to the start looks, then solved.
        Turn(p, 0, Table[p.Items[0]].Looks.Length - 1);
        // Two taps were made on this dial before the restart, so Length - 2 more complete its
        // turn.
        Turn(p, 1, Table[p.Items[1]].Looks.Length - 2);
        Solve(p);
        _game.Host.Step();
        var solved = Looks(p.Children);
        // This time the game is told it is quitting and is disposed before the next one opens the
        // same folder.
        _game.Runtime.Platform.NotifyQuitting();
        _game.Dispose();
        _game = new RealGame(dataFolder: _folder);
        _game.Enter(Wall);
        Assert.Equal(solved, Looks(p.WallChildren));
        Assert.True(_game.Shows(p.WallReward));
        _game.Enter(p.Scene);
        Assert.Equal(solved, Looks(p.Children));
        Assert.True(_game.Shows(p.Reward));
        Assert.Equal(p.OpenedCover, _game.SpriteOf(p.Cover));
        Assert.False(_game.IsSounding(p.RevealSound));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void The_hand_shows_over_every_dial_and_the_reward_but_not_over_the_cover(Puzzle p)
    {
        _game.Enter(p.Scene);
        CursorShape Over(string path, float u, float v) => _game.CursorOverSprite(path, u, v);
        foreach (var child in p.Children)
        {
            Assert.Equal(CursorShape.Pointer, Over(child, 0.5f, 0.5f));
            // A second point off the middle shows that the hand covers more than the dial's
            // centre.
            Assert.Equal(CursorShape.Pointer, Over(child, 0.8f, 0.5f));
        }
        Assert.Equal(CursorShape.Default, Over(p.Cover, 0.15f, 0.2f));
        Solve(p);
        _game.Host.Step();
        Assert.Equal(CursorShape.Pointer, Over(p.Reward, 0.5f, 0.5f));
    }

    public static TheoryData<Puzzle, string, bool> Rests => new()
    {
        // The puzzle, the state, and whether the wall (else the close-up) is watched.
        { Safe, "new game", false }, { Safe, "reward waiting", false }, { Safe, "reward taken", false }, { Safe, "reward waiting", true },
        { Planets, "new game", false }, { Planets, "reward waiting", false }, { Planets, "reward taken", false }, { Planets, "reward taken", true },
    };

    [Theory]
    [MemberData(nameof(Rests))]
    public void A_settled_scene_writes_nothing_and_hands_back_no_item(Puzzle p, string state, bool wall)
    {
        _game.Enter(p.Scene);
        if (state != "new game")
        {
            Solve(p);
            _game.Host.Step();
        }
        if (state == "reward taken")
        {
            _game.TapSprite(p.Reward, 0.5f, 0.5f);
            _game.Host.StepSeconds(0.4);
        }
        _game.Enter(wall ? Wall : p.Scene);
        _game.Host.StepSeconds(2.5);
        // Made after the solving, taking and settling are over, so that their writes are not
        // counted against the scene at rest.
        var watch = new SaveWatch(_folder);

        _game.Host.Step(180);

        Assert.Equal(0, watch.Notifications);
        Assert.Empty(watch.ChangedFiles());
        Assert.Empty(_game.Errors);
    }
}
