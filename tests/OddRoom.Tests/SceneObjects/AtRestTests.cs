/*
 * Guards against scenes that keep saving while the player does nothing. Each case writes a saved
 * state into a fresh game, enters a scene, lets it come to rest and then counts save activity over
 * a stretch of idle frames. The order matters: Reach comes before Enter so that the scene is built
 * from that state, and the watch starts only after the settling.
 */
using System.Numerics;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The scenes of the board, the lamp, the unicorn and the sink write nothing while nothing happens.</summary>
public sealed class AtRestTests : IDisposable
{
    private readonly string _folder = Play.NewDataFolder();
    private readonly RealGame _game;

    public AtRestTests() => _game = new RealGame(dataFolder: _folder);

    /// <summary>
    /// The game is closed before its folder is deleted, as it works on the files in there.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    /// <summary>
    /// The whole change is applied before the single Update, so the item is never passed on half
    /// changed.
    /// </summary>
    private void Set(int id, Action<GameItem> change)
    {
        var item = _game.Item(id);
        change(item);
        item.Update();
    }

    /// <summary>Saved states a real play reaches, written as it would have written them.</summary>
    private void Reach(string state)
    {
        switch (state)
        {
            case "new game":
                break;
            case "pieces pinned":
                foreach (var id in new[] { 90, 91 }) Set(id, i => (i.isVisible, i.hasBeenCollected, i.hasBeenUsed) = (true, true, true));
                // Piece 90 gets a dragged place and 91 keeps its starting one, so both kinds of
                // pinned piece are covered.
                Set(90, i => i.position = new Vector3(-1.806f, 1.806f, -1));
                break;
            case "drawing revealed":
                Set(49, i => (i.isVisible, i.hasBeenCollected, i.hasBeenUsed) = (true, true, true));
                break;
            case "lamp in a colour":
                Set(23, i => (i.isVisible, i.hasBeenCollected, i.hasBeenUsed) = (true, true, true));
                Set(24, i => (i.isActive, i.selectedVariant) = (true, 3));
                break;
            case "bone lying":
                Set(55, i => (i.hasBeenCollected, i.hasBeenUsed) = (true, true));
                // The bone is placed high up, at y 2, and so needs the settling time in the test;
                // the taken bone below is saved at y -2.8.
                Set(14, i => (i.hasAlreadyBeenRevealed, i.position) = (true, new Vector3(1.5f, 2f, 0)));
                break;
            case "bone taken":
                Set(55, i => (i.hasBeenCollected, i.hasBeenUsed) = (true, true));
                Set(14, i => (i.hasAlreadyBeenRevealed, i.hasBeenCollected, i.position) = (true, true, new Vector3(1.5f, -2.8f, 0)));
                break;
            case "water taken":
                Set(11, i => (i.isVisible, i.hasBeenCollected, i.selectedVariant) = (true, true, 1));
                Set(19, i => i.hasBeenCollected = true);
                break;
            default:
                // A misspelt state name fails here instead of quietly testing a new game.
                throw new ArgumentException(state);
        }
    }

    /// <summary>
    /// Walls are listed beside their close-ups because they show the same items and could write on
    /// their own account.
    /// </summary>
    public static TheoryData<string, string> ScenesAtRest => new()
    {
        { "Room1Wall4BoardDetail", "new game" },
        { "Room1Wall4BoardDetail", "pieces pinned" },
        { "Room1Wall1PaperDetail", "new game" },
        { "Room1Wall1PaperDetail", "drawing revealed" },
        { "Room1Wall1", "drawing revealed" },
        { "Room1Wall4Cut1", "new game" },
        { "Room1Wall4Cut1", "lamp in a colour" },
        { "Room1Wall4", "new game" },
        { "Room1Wall4", "lamp in a colour" },
        { "Room1Wall3Cut2", "new game" },
        { "Room1Wall3Cut2", "bone lying" },
        { "Room1Wall3Cut2", "bone taken" },
        { "Room1Wall3", "bone lying" },
        { "Room1Wall2SinkDetail", "new game" },
        { "Room1Wall2SinkDetail", "water taken" },
    };

    [Theory]
    [MemberData(nameof(ScenesAtRest))]
    public void A_settled_scene_writes_no_save_file_and_hands_back_no_item(string scene, string state)
    {
        Reach(state);
        _game.Enter(scene);
        // Long enough for a dropped bone to land and the lanterns to swing through.
        _game.Host.StepSeconds(3);
        // Started after the settling, so that saves made on entering or while things still move
        // are not counted.
        var watch = new SaveWatch(_folder);

        _game.Host.Step(180);

        // Notifications and changed files are checked apart, so either sign of a save fails the
        // test.
        Assert.Equal(0, watch.Notifications);
        Assert.Empty(watch.ChangedFiles());
        Assert.Empty(_game.Errors);
    }
}
