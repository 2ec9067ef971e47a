/*
 * Asks the game which cursor it would show at a point, given either in the world or as a fraction
 * of an object's sprite, and compares it with the pointer or the default shape. The theory covers
 * things that can be tapped in a new game. One fact first seeds a save so that the smoke, plant,
 * octopus and drop exist, and the other covers places that must not answer. State is written
 * before the scene that depends on it is entered.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The pointing hand over what can be tapped at the rolling table, the mouth and the aquarium, and not over what only shows.</summary>
public sealed class RollMouthAquariumCursorTests : IDisposable
{
    private readonly RoomPlay _play = new();

    public void Dispose() => _play.Dispose();

    private CursorShape CursorOver(Vector3 world) => _play.Game.CursorOver(world);

    private CursorShape CursorOverSprite(string path, float u, float v) => _play.Game.CursorOverSprite(path, u, v);

    private static void Used(GameItem i) => (i.isVisible, i.hasBeenCollected, i.hasBeenUsed) = (true, true, true);

    /// <summary>
    /// The teeth are probed twice, at different points, so the hand has to show over both places
    /// and not just one.
    /// </summary>
    public static TheoryData<string, string, float, float> Tappables => new()
    {
        // Scene, object, and a point on its picture (0 ... 1 across its sprite).
        { "Room1Wall3TableDetail", "cigarette_papers", 0.3f, 0.4f },
        { "Room1Wall3TableDetail", "smoke_roll", 0.8f, 0.5f },
        { "Room1Wall3Cut1", "mouth", 0.2f, 0.5f },
        { "Room1Wall3Cut1", "tongue", 0.5f, 0.25f },
        { "Room1Wall3Cut1", "teeth", 0.675f, 0.53f },
        { "Room1Wall3Cut1", "teeth", 0.45f, 0.3f },
        { "Room1Wall2Cut1", "aquarium", 0.8f, 0.5f },
        { "Room1Wall2Cut1", "vial_blue_pickup", 0.5f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Tappables))]
    public void The_hand_shows_over_a_thing_to_tap(string scene, string path, float u, float v)
    {
        _play.EnterNow(scene);
        Assert.Equal(CursorShape.Pointer, CursorOverSprite(path, u, v));
    }

    [Fact]
    public void The_hand_shows_over_the_smoke_the_plant_the_octopus_and_its_drop_once_they_are_there()
    {
        // Puzzle file and items are put in place before the first EnterNow; the scenes below are
        // entered on top of them.
        File.WriteAllText(Path.Combine(_play.DataFolder, Constants.ROLL_PUZZLE_PREFS),
            "{\"data\":{\"isCigarettePaperActive\":true,\"isTobaccoActive\":true,\"isJaanquaBasicActive\":true,\"isJaanquaWithSpecialActive\":true,\"hasBeenSmokeRolled\":true}}");
        _play.Seed(29, Used);
        _play.Seed(28, i => i.isVisible = true);
        _play.Seed(34, Used);

        _play.EnterNow("Room1Wall3TableDetail");
        // The smoke's path is looked up through its item id, 65. Single also makes the test fail
        // if the scene holds no such controller or more than one.
        var smoke = _play.Game.Runtime.FindAll<SimpleCollectItemController>().Single(c => c.gameItemId == 65).Object.Path;
        Assert.Equal(CursorShape.Pointer, CursorOverSprite(smoke, 0.3f, 0.4f));

        _play.EnterNow("Room1Wall3Cut1");
        Assert.Equal(CursorShape.Pointer, CursorOverSprite("jaanqua_plant", 0.5f, 0.7f));

        _play.EnterNow("Room1Wall2Cut1");
        Assert.Equal(CursorShape.Pointer, CursorOverSprite("aquarium/octopus/body", 0.5f, 0.15f));
        // Item 18 is seeded only after the octopus's body has been checked, and the scene is then
        // entered again so that it is built with the new state.
        _play.Seed(18, Used);
        _play.EnterNow("Room1Wall2Cut1");
        // The drop is asked for after two steps in the re-entered scene, not straight on entry.
        _play.Host.Step(2);
        Assert.Equal(CursorShape.Pointer, CursorOverSprite("aquarium/octopus/octopus_drop", 0.5f, 0.5f));
    }

    [Fact]
    public void No_hand_over_the_recipe_card_the_plaster_or_the_wall_beside_the_tank()
    {
        _play.EnterNow("Room1Wall3TableDetail");
        Assert.Equal(CursorShape.Default, CursorOverSprite("roll_recipe_card", 0.5f, 0.5f));
        Assert.Equal(CursorShape.Default, CursorOverSprite("rolling_mat", 0.5f, 0.08f));

        _play.EnterNow("Room1Wall3Cut1");
        // Bare wall has no sprite of its own to aim at, so this point and the one beside the tank
        // are given in world coordinates.
        Assert.Equal(CursorShape.Default, CursorOver(new Vector3(-6.5f, 3.5f, 0)));

        _play.EnterNow("Room1Wall2Cut1");
        Assert.Equal(CursorShape.Default, CursorOver(new Vector3(-7.5f, 1.5f, 0)));
    }
}
