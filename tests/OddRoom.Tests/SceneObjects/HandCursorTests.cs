/*
 * Checks which cursor the game reports over points of its pictures: the pointer over what reacts
 * to a tap, the default shape over the lamp's body, its bulb and a lantern. Each case prepares
 * item state first, enters the scene, turns a point on a sprite into a world position with
 * OnSprite and asks CursorOver about it. xUnit builds a new instance for each case, so the game
 * and its item state are not shared between rows.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.SceneObjects.Unicorn;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The pointing hand shows over what can be tapped or dragged in these scenes, and not over the pictures that only follow.</summary>
public sealed class HandCursorTests : IDisposable
{
    private readonly RealGame _game = new();

    public void Dispose() => _game.Dispose();

    private CursorShape CursorOver(Vector3 world) => _game.CursorOver(world);

    public static TheoryData<string, string, float, float> Tappables => new()
    {
        // Scene, object, and a point on its picture (0 ... 1 across its sprite).
        { "Room1Wall4BoardDetail", "board", 0.8f, 0.2f },
        { "Room1Wall4BoardDetail", "board/board_paper_1", 0.7f, 0.3f },
        { "Room1Wall1PaperDetail", "chalk_drawing", 0.3f, 0.7f },
        { "Room1Wall4Cut1", "lamp_socket", 0.5f, 0.7f },
        { "Room1Wall4Cut1", "lamp/lamp_button_red", 0.5f, 0.5f },
        { "Room1Wall4Cut1", "lamp/lamp_button_violet", 0.4f, 0.6f },
        { "Room1Wall3Cut2", "unicorn", 0.5f, 0.5f },
        { "Room1Wall2SinkDetail", "sink_water", 0.7f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Tappables))]
    public void The_hand_shows_over_a_thing_to_tap(string scene, string path, float u, float v)
    {
        // Applied to every row, whichever scene it names, and before Enter, so that the scene
        // comes up with this state already in place.
        var paper = _game.Item(90);
        (paper.isVisible, paper.hasBeenCollected, paper.hasBeenUsed) = (true, true, true);
        paper.Update();
        _game.Enter(scene);
        Assert.Equal(CursorShape.Pointer, CursorOver(_game.OnSprite(path, u, v)));
    }

    [Fact]
    public void The_hand_shows_over_the_dropped_bone_but_not_over_the_lamp_the_bulb_or_the_lanterns()
    {
        // The bone needs both its revealed flag and a position before the scene is entered. Its
        // object is then looked up by component, so the test does not depend on the path it gets.
        var bone = _game.Item(14);
        (bone.hasAlreadyBeenRevealed, bone.position) = (true, new Vector3(1.5f, -2.8f, 0));
        bone.Update();
        _game.Enter("Room1Wall3Cut2");
        var dropped = _game.Runtime.FindFirst<Bone>()!.Object.Path;
        Assert.Equal(CursorShape.Pointer, CursorOver(_game.OnSprite(dropped, 0.6f, 0.5f)));

        _game.Enter("Room1Wall4Cut1");
        Assert.Equal(CursorShape.Default, CursorOver(_game.OnSprite("lamp", 0.5f, 0.6f)));
        Assert.Equal(CursorShape.Default, CursorOver(_game.OnSprite("lamp/lamp_bulb", 0.5f, 0.4f)));
        Assert.Equal(CursorShape.Default, CursorOver(_game.OnSprite("swinging_light_left", 0.5f, 0.3f)));
    }
}
