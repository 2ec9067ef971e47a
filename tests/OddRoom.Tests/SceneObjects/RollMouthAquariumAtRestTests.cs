/*
 * Seeds a saved state, enters a scene and lets it settle, then checks that a further stretch of
 * play leaves the save files alone. Reach turns a state's name into a roll-puzzle file and seeded
 * items, and it runs before Enter so that the scene starts from that state. The theory takes its
 * pairs of scene and state from ScenesAtRest. Writes made while entering or settling do not count,
 * because the watch is created only after them.
 */
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The rolling table, the mouth, the aquarium and their walls write nothing while nothing happens.</summary>
public sealed class RollMouthAquariumAtRestTests : IDisposable
{
    private readonly RoomPlay _play = new();

    public void Dispose() => _play.Dispose();

    private void Set(int id, Action<GameItem> change) => _play.Seed(id, change);

    /// <summary>
    /// Sets three flags and leaves selectedVariant alone; a state that needs a variant sets it in
    /// its own lambda.
    /// </summary>
    private static void Used(GameItem i) => (i.isVisible, i.hasBeenCollected, i.hasBeenUsed) = (true, true, true);

    /// <summary>
    /// Writes the puzzle's file directly, wrapping the flags in a "data" object. A second call
    /// would replace the whole file, not merge into it.
    /// </summary>
    private void Roll(string json) => File.WriteAllText(Path.Combine(_play.DataFolder, Constants.ROLL_PUZZLE_PREFS), "{\"data\":" + json + "}");

    /// <summary>Saved states a real play reaches, written as it would have written them.</summary>
    private void Reach(string state)
    {
        switch (state)
        {
            case "new game":
                break;
            case "roll half done":
                Roll("{\"isCigarettePaperActive\":true,\"isTobaccoActive\":true,\"isFilterActive\":true}");
                Set(15, Used);
                Set(64, Used);
                break;
            case "smoke waiting":
                Roll("{\"isCigarettePaperActive\":true,\"isTobaccoActive\":true,\"isJaanquaBasicActive\":true,\"isJaanquaWithSpecialActive\":true,\"hasBeenSmokeRolled\":true}");
                break;
            // Same puzzle file as "smoke waiting"; only item 65 being collected tells the two
            // apart.
            case "smoke taken":
                Roll("{\"isCigarettePaperActive\":true,\"isTobaccoActive\":true,\"isJaanquaBasicActive\":true,\"isJaanquaWithSpecialActive\":true,\"hasBeenSmokeRolled\":true}");
                Set(65, i => i.hasBeenCollected = true);
                break;
            // Item 29 is used while item 28 keeps its new-game values; "plant standing" is this
            // state plus item 28 made visible.
            case "plant owed":
                Set(29, Used);
                break;
            case "plant standing":
                Set(29, Used);
                Set(28, i => i.isVisible = true);
                break;
            case "plant crushed":
                Set(29, Used);
                Set(28, i => (i.isVisible, i.hasBeenCollected, i.selectedVariant) = (true, true, 2));
                break;
            case "octopus in":
                Set(34, Used);
                break;
            case "octopus big":
                Set(34, Used);
                Set(18, Used);
                break;
            case "vial filled":
                Set(34, Used);
                Set(18, Used);
                Set(16, i => (i.hasBeenCollected, i.selectedVariant) = (true, 1));
                break;
            // A mistyped state name fails the test here instead of quietly running as a new game.
            default:
                throw new ArgumentException(state);
        }
    }

    public static TheoryData<string, string> ScenesAtRest => new()
    {
        { "Room1Wall3TableDetail", "new game" },
        { "Room1Wall3TableDetail", "roll half done" },
        { "Room1Wall3TableDetail", "smoke waiting" },
        { "Room1Wall3TableDetail", "smoke taken" },
        { "Room1Wall3Cut1", "new game" },
        // The owed plant is shown and saved on the way in, once; then nothing.
        { "Room1Wall3Cut1", "plant owed" },
        { "Room1Wall3Cut1", "plant standing" },
        { "Room1Wall3Cut1", "plant crushed" },
        { "Room1Wall3", "smoke waiting" },
        { "Room1Wall3", "plant standing" },
        { "Room1Wall2Cut1", "new game" },
        { "Room1Wall2Cut1", "octopus in" },
        { "Room1Wall2Cut1", "octopus big" },
        { "Room1Wall2Cut1", "vial filled" },
        { "Room1Wall2", "new game" },
        { "Room1Wall2", "octopus big" },
    };

    [Theory]
    [MemberData(nameof(ScenesAtRest))]
    public void A_settled_scene_writes_no_save_file_and_hands_back_no_item(string scene, string state)
    {
        Reach(state);
        _play.Enter(scene);
        // Long enough for the tongue to twitch, the octopus to bob and its tears to fall.
        _play.Host.StepSeconds(3);
        // Created after the three settling seconds, so what the scene saves on the way in, such as
        // the owed plant, is not counted.
        var watch = new SaveWatch(_play.DataFolder);

        _play.Host.Step(240);

        // Checked both ways: no notification was raised, and no file in the data folder differs.
        Assert.Equal(0, watch.Notifications);
        Assert.Empty(watch.ChangedFiles());
        Assert.Empty(_play.Game.Errors);
    }
}
