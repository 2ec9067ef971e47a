/*
 * Checks which cursor shape the screen reports for a pointer position. The constructor loads one
 * scene that holds a collider with an EventProbe, a bare collider and a canvas button, and the
 * test asks for the shape over each of them and over empty space. Every question goes through
 * CursorAt, which moves the pointer and runs a frame before it reads the shape.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Input;

public sealed class CursorTests : IDisposable
{
    private readonly TestWorld _world = new();

    public CursorTests()
    {
        _world.Scene("Room", """
            objects:
              - name: camera
                tag: MainCamera
                position: [0, 0, -10]
                components: [{type: Camera}]
              - name: tappable
                position: [-4, 0, 0]
                components: [{type: BoxCollider2D}, {type: EventProbe}]
              - name: plain_collider
                position: [4, 0, 0]
                components: [{type: BoxCollider2D}]
              - name: ui
                components: [{type: Canvas}]
                children:
                  - name: button
                    components:
                      - {type: RectTransform, anchorMin: [0, 1], anchorMax: [0, 1], pivot: [0, 1], sizeDelta: [200, 100], anchoredPosition: [0, 0]}
                      - {type: Image}
                      - {type: Button}
            """);
        _world.Host.LoadScene("Room");
    }

    public void Dispose() => _world.Dispose();

    private CursorShape CursorAt(Vector2 screen)
    {
        _world.Host.MovePointer(screen);
        // The shape is read after a frame has run with the new position, so it does not belong to
        // the previous place.
        _world.Host.Step();
        return _world.Host.Runtime.Screen.Cursor;
    }

    [Fact]
    public void The_pointer_shows_a_hand_over_tappable_things_only()
    {
        Assert.Equal(CursorShape.Pointer, CursorAt(_world.Host.ToScreen(new Vector3(-4, 0, 0))));
        Assert.Equal(CursorShape.Default, CursorAt(_world.Host.ToScreen(new Vector3(4, 0, 0))));
        Assert.Equal(CursorShape.Default, CursorAt(_world.Host.ToScreen(new Vector3(0, -3, 0))));
        // A screen position given directly, not a world point: the button is pinned to the top
        // left corner, 200 wide and 100 tall.
        Assert.Equal(CursorShape.Pointer, CursorAt(new Vector2(50, 40)));

        _world.Host.Find("tappable").SetActive(false);
        Assert.Equal(CursorShape.Default, CursorAt(_world.Host.ToScreen(new Vector3(-4, 0, 0))));
    }
}
