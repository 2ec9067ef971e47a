/*
 * Plays the star chart puzzle: pieces 90 to 93 are pinned on the cork board, dragged about, kept
 * within bounds and saved. Pin puts a piece up, and a press, drags and a release on the host then
 * move it. Positions come in two kinds, since the pointer works in world space while items store
 * places local to the board, and BoardPosition converts between them. Restart and a new RealGame
 * on the same folder show what was really saved.
 */
using System.Numerics;
using OddRoom.Flow;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The cork board and its star chart pieces, played through the real game.</summary>
public sealed class BoardTests : IDisposable
{
    private const string Board = "Room1Wall4BoardDetail";
    /// <summary>
    /// World place of the board. A local y is 0.324 less than its world y, so the chart place 1.806
    /// lies at world y 2.13.
    /// </summary>
    private static readonly Vector3 BoardPosition = new(0, 0.324f, 0);

    private readonly string _folder = Play.NewDataFolder();
    private RealGame _game;

    public BoardTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    /// <summary>
    /// Turns item ids into the scene's numbering from one: 90 gives board_paper_1 and 93 gives
    /// board_paper_4.
    /// </summary>
    private static string PaperPath(int item) => "board/board_paper_" + (item - 89);

    private GameItem Item(int id) => _game.Item(id);

    /// <summary>Selects a piece and taps the cork's middle, where no piece starts.</summary>
    private void Pin(int item)
    {
        _game.Carry(item);
        _game.TapSprite("board", 0.5f, 0.5f);
    }

    /// <summary>
    /// An orderly quit followed by a new game on the same folder, so whatever is found afterwards
    /// was read from the save. Objects fetched from the old game must not be used after this.
    /// </summary>
    private void Restart()
    {
        _game.Runtime.Platform.NotifyQuitting();
        _game.Dispose();
        _game = new RealGame(dataFolder: _folder);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(91)]
    [InlineData(92)]
    [InlineData(93)]
    public void A_piece_tapped_onto_the_board_is_pinned_where_its_item_puts_it_and_leaves_the_toolbox(int item)
    {
        _game.Enter(Board);
        Assert.All(new[] { 90, 91, 92, 93 }, id => Assert.False(_game.Shows(PaperPath(id)), PaperPath(id)));

        Pin(item);

        Assert.True(_game.IsSounding(Constants.SOUND_REVEAL));
        Assert.True(Item(item).hasBeenUsed);
        Assert.Null(ToolboxManager.instance!.GetSelectedGameItem());
        Assert.DoesNotContain(Item(item), ToolboxManager.instance.GetToolboxItems());
        Assert.True(_game.Shows(PaperPath(item)));
        // The starting place is read from the item, not written here, so the test holds for any
        // start; only the depth is fixed, at -1.
        var start = Item(item).position;
        Assert.Equal(new Vector3(start.X, start.Y, -1), _game.Host.Find(PaperPath(item)).LocalPosition);
        Assert.All(new[] { 90, 91, 92, 93 }.Where(id => id != item), id => Assert.False(_game.Shows(PaperPath(id))));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_tap_with_nothing_selected_pins_nothing_and_one_with_another_thing_is_refused_and_keeps_it()
    {
        _game.Enter(Board);
        _game.TapSprite("board", 0.5f, 0.5f);
        Assert.False(_game.IsSounding(Constants.SOUND_LOCKED));
        Assert.False(_game.IsSounding(Constants.SOUND_REVEAL));

        _game.Select(23);
        _game.TapSprite("board", 0.5f, 0.5f);
        Assert.True(_game.IsSounding(Constants.SOUND_LOCKED));
        Assert.False(_game.IsSounding(Constants.SOUND_REVEAL));
        Assert.Equal(23, ToolboxManager.instance!.GetSelectedGameItem()?.id);
        Assert.False(Item(23).hasBeenUsed);
        Assert.All(new[] { 90, 91, 92, 93 }, id => Assert.False(_game.Shows(PaperPath(id))));
    }

    public static TheoryData<int, float, float> ChartPlaces => new()
    {
        // Each piece to its place in the printed outline (board-local).
        { 90, -1.806f, 1.806f },
        { 91, 1.806f, 1.806f },
        { 92, -1.806f, -1.806f },
        { 93, 1.806f, -1.806f },
    };

    [Theory]
    [MemberData(nameof(ChartPlaces))]
    public void A_pinned_piece_is_dragged_to_its_place_in_the_chart_and_stays_there(int item, float x, float y)
    {
        _game.Enter(Board);
        Pin(item);
        var target = BoardPosition + new Vector3(x, y, 0);

        _game.Host.PressAt(_game.OnSprite(PaperPath(item)));
        // Passes through a point off the target first, so the piece has to follow the pointer and
        // end where the last drag left it.
        _game.Host.DragTo(target + new Vector3(0.5f, 0.2f, 0));
        _game.Host.DragTo(target);
        _game.Host.Release();

        var paper = _game.Host.Find(PaperPath(item));
        // The piece is checked in world space and the item in board space; z is -1 in both because
        // the board stands at z 0.
        AssertNear(new Vector3(target.X, target.Y, -1), paper.Position);
        AssertNear(new Vector3(x, y, -1), Item(item).position);
        Assert.Contains($"\"id\":{item},", _game.SaveFile(Constants.GAME_ITEMS_DATA_PREFS), StringComparison.Ordinal);

        // Another visit finds it where it was left, in front of the cork.
        _game.Enter("Room1Wall4");
        _game.Enter(Board);
        AssertNear(new Vector3(x, y, -1), _game.Host.Find(PaperPath(item)).LocalPosition);
        Assert.True(_game.Shows(PaperPath(item)));
    }

    public static TheoryData<float, float, float, float> PastTheBounds => new()
    {
        // Where the pointer goes (world) and where the piece stops (world). The board stands at
        // y 0.324, so twice its position moves the y bounds to -2.112 and 4.048.
        { -8.5f, 0.5f, -5.19f, 0.5f },
        { 8.5f, 0.5f, 4.34f, 0.5f },
        { 0.5f, -4.9f, 0.5f, -2.112f },
        { 0.5f, 4.9f, 0.5f, 4.048f },
        { -8.5f, -4.9f, -5.19f, -2.112f },
        { 8.5f, 4.9f, 4.34f, 4.048f },
        { 3f, -1f, 3f, -1f },
    };

    [Theory]
    [MemberData(nameof(PastTheBounds))]
    public void A_piece_dragged_past_a_bound_stops_there_and_its_saved_place_is_the_clamped_one(float px, float py, float x, float y)
    {
        _game.Enter(Board);
        Pin(92);
        _game.Host.PressAt(_game.OnSprite(PaperPath(92)));
        _game.Host.DragTo(new Vector3(px, py, 0));
        _game.Host.Release();

        AssertNear(new Vector3(x, y, -1), _game.Host.Find(PaperPath(92)).Position);
        // The item keeps the clamped place in board space: a piece stopped at world y 4.048 is
        // saved as 3.724, and one stopped at -2.112 as -2.436.
        AssertNear(new Vector3(x, y, 0) - BoardPosition + new Vector3(0, 0, -1), Item(92).position);
        _game.Host.Step();
        Restart();
        Assert.Equal(x, Item(92).position.X, 3);
        Assert.Equal(y - BoardPosition.Y, Item(92).position.Y, 3);
    }

    [Fact]
    public void A_drag_writes_only_the_frames_that_move_the_piece()
    {
        _game.Enter(Board);
        Pin(90);
        _game.Host.Step();
        _game.Host.PressAt(_game.OnSprite(PaperPath(90)));
        // Started after the pinning and the press, so the count holds only what the dragging
        // writes.
        var watch = new SaveWatch(_folder);

        _game.Host.DragTo(new Vector3(-1, 1, 0));
        Assert.Equal(1, watch.Notifications);
        // Held still: no write.
        _game.Host.DragTo(new Vector3(-1, 1, 0));
        _game.Host.DragTo(new Vector3(-1, 1, 0));
        Assert.Equal(1, watch.Notifications);
        _game.Host.DragTo(new Vector3(-2, 1.5f, 0));
        Assert.Equal(2, watch.Notifications);
        // Pushed against the left bound twice: the first frame moves it there, the second does not.
        _game.Host.DragTo(new Vector3(-8.5f, 1.5f, 0));
        _game.Host.DragTo(new Vector3(-8.7f, 1.5f, 0));
        Assert.Equal(3, watch.Notifications);
        // Neither letting go nor thirty idle frames may add a write, as the last moving frame has
        // already saved the place.
        _game.Host.Release();
        _game.Host.Step(30);
        Assert.Equal(3, watch.Notifications);
        AssertNear(new Vector3(-5.19f, 1.5f - BoardPosition.Y, -1), Item(90).position);
    }

    [Fact]
    public void Pinned_and_dragged_pieces_are_where_they_were_after_a_restart_and_the_others_still_wait()
    {
        _game.Enter(Board);
        Pin(90);
        Pin(91);
        _game.Host.PressAt(_game.OnSprite(PaperPath(90)));
        _game.Host.DragTo(BoardPosition + new Vector3(-1.806f, 1.806f, 0));
        _game.Host.Release();
        _game.Host.Step();

        Restart();
        _game.Enter(Board);
        AssertNear(new Vector3(-1.806f, 1.806f, -1), _game.Host.Find(PaperPath(90)).LocalPosition);
        // Piece 91 was pinned but not dragged, so it must be exactly at its starting place, while
        // the dragged one is compared with a small tolerance.
        Assert.Equal(new Vector3(2.4f, 2.1f, -1), _game.Host.Find(PaperPath(91)).LocalPosition);
        Assert.Equal([true, true, false, false], new[] { 90, 91, 92, 93 }.Select(id => _game.Shows(PaperPath(id))));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_board_on_the_study_wall_shows_the_pieces_pinned_where_they_lie_in_the_close_up()
    {
        _game.Enter("Room1Wall4");
        Assert.All(new[] { 1, 2, 3, 4 }, i => Assert.False(_game.Shows("board_view/board_view_paper_" + i)));
        _game.Enter(Board);
        Pin(91);
        Pin(93);
        _game.Host.PressAt(_game.OnSprite(PaperPath(93)));
        _game.Host.DragTo(BoardPosition + new Vector3(1.806f, -1.806f, 0));
        _game.Host.Release();

        _game.Enter("Room1Wall4");
        Assert.Equal([false, true, false, true], new[] { 1, 2, 3, 4 }.Select(i => _game.Shows("board_view/board_view_paper_" + i)));
        // The wall's small pieces use the same local positions as the close-up, so the numbers
        // carry over unscaled. Item 93 is view piece 4 and item 91 is view piece 2.
        AssertNear(new Vector3(1.806f, -1.806f, -1), _game.Host.Find("board_view/board_view_paper_4").LocalPosition);
        Assert.Equal(new Vector3(2.4f, 2.1f, -1), _game.Host.Find("board_view/board_view_paper_2").LocalPosition);
        // No piece takes a tap from the wall: the board's hotspot opens the close-up.
        _game.Host.TapAt(_game.OnSprite("board_view/board_view_paper_4"));
        _game.Settle();
        Assert.Equal(Board, _game.Showing);
    }

    [Fact]
    public void A_game_dropped_in_the_middle_of_a_drag_keeps_the_last_place_the_piece_reached()
    {
        _game.Enter(Board);
        Pin(93);
        _game.Host.PressAt(_game.OnSprite(PaperPath(93)));
        _game.Host.DragTo(new Vector3(1, 0, 0));
        _game.Host.DragTo(new Vector3(2, -1, 0));
        _game.Host.Step();

        // The button is still held and no quit is announced, so only what the drag saved on its
        // way can survive. The new game then opens in the close-up where the old one stopped.
        _game.Abandon();
        _game = new RealGame(dataFolder: _folder);
        GameFlowManager.instance!.StartGame();
        _game.Settle();
        Assert.Equal(Board, _game.Showing);
        AssertNear(new Vector3(2, -1, -1), _game.Host.Find(PaperPath(93)).Position);
    }

    /// <summary>
    /// Allows a distance of 0.002 over the three axes together, enough for rounding in pointer and
    /// board conversions but far less than a misplaced piece.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"expected {expected}, was {actual}");
    }
}
