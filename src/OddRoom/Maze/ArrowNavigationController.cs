using Minigames.Maze;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;

namespace OddRoom.Maze;

/// <summary>
/// One of the maze's four arrows: held down it asks the avatar to walk its way, let go it asks
/// it to stop on that axis. Its arrow key and its letter key (W, A, S, D) do the same.
/// </summary>
public sealed class ArrowNavigationController : Component, IUiPointerDownReceiver, IUiPointerUpReceiver
{
    public Orientation orientation;
    public PlayerMoveController? playerController;

    /// <summary>The arrow's look while it is held.</summary>
    public Sprite? pressedSprite;

    private bool pointerHeld;
    private bool keyHeld;
    private Image? image;

    public enum Orientation
    {
        UP = 0,
        DOWN = 1,
        LEFT = 2,
        RIGHT = 3,
    }

    protected override void OnFirstFrame() => image = GetComponent<Image>();

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var (arrowKey, letterKey) = KeysOf(orientation);
        var held = input.IsKeyHeld(arrowKey) || input.IsKeyHeld(letterKey);
        if (held == keyHeld) return;
        keyHeld = held;
        // A key let go in the frame its opposite goes down (a roll from one to the other) must not
        // undo the newer press, whichever arrow hears its key first.
        var (oppositeArrow, oppositeLetter) = KeysOf(Opposite(orientation));
        if (held || !(input.IsKeyDown(oppositeArrow) || input.IsKeyDown(oppositeLetter))) MoveAxis(held ? 1f : 0f);
        ShowPressed();
    }

    public void OnUiPointerDown(UiPointerEvent e)
    {
        pointerHeld = true;
        MoveAxis(1f);
        ShowPressed();
    }

    public void OnUiPointerUp(UiPointerEvent e)
    {
        pointerHeld = false;
        MoveAxis(0f);
        ShowPressed();
    }

    /// <summary>Writes the avatar's input on this arrow's axis; the other arrow of the axis shares the field, so the last event wins.</summary>
    public void MoveAxis(float value)
    {
        if (playerController is null) return;
        switch (orientation)
        {
            case Orientation.UP: playerController.verticalAxis = value; break;
            case Orientation.DOWN: playerController.verticalAxis = -value; break;
            case Orientation.LEFT: playerController.horizontalAxis = -value; break;
            case Orientation.RIGHT: playerController.horizontalAxis = value; break;
        }
    }

    /// <summary>The arrow key and the letter key of an arrow.</summary>
    public static (Key Arrow, Key Letter) KeysOf(Orientation orientation) => orientation switch
    {
        Orientation.UP => (Key.Up, Key.W),
        Orientation.DOWN => (Key.Down, Key.S),
        Orientation.LEFT => (Key.Left, Key.A),
        _ => (Key.Right, Key.D),
    };

    public static Orientation Opposite(Orientation orientation) => orientation switch
    {
        Orientation.UP => Orientation.DOWN,
        Orientation.DOWN => Orientation.UP,
        Orientation.LEFT => Orientation.RIGHT,
        _ => Orientation.LEFT,
    };

    private void ShowPressed()
    {
        if (image is not null) image.OverrideSprite = pointerHeld || keyHeld ? pressedSprite : null;
    }
}
