using System.Numerics;
using OddRoom.Engine.Tweens;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// One worm. A tap crawls it in its own direction into the free hole ahead, or over the next worm
/// into the free hole behind that one; the holes change at once, the worm arrives a second later.
/// </summary>
public sealed class WormButtonController : BaseController
{
    private const float MoveSeconds = 1f;
    private const float MovingZ = -2;
    private const float RestingZ = -1;

    public bool canMoveDown;
    public string wormDetaultPostion = "";
    private WormPositionController? wormPosition;
    private WormPuzzleController? controller;
    private Tween? move;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        controller = GetComponentInParent<WormPuzzleController>();
        if (controller is null) return;
        controller.AddResetListener(MoveToDefaultPosition);
        wormPosition = controller.GetPositionController(wormDetaultPostion);
        wormPosition?.SetButton(this);
    }

    public override void OnItemClick()
    {
        if (wormPosition is null || string.IsNullOrEmpty(wormPosition.Object.Name)) return;
        audioManager?.PlaySound(Constants.SOUND_BUTTON_TAP);
        MoveToPosition(wormPosition.Object.Name);
    }

    public void MoveToPosition(string position)
    {
        var target = WormPuzzleController.instance?.GetPositionToMove(position, canMoveDown);
        if (target is null) return;
        wormPosition?.SetButton(null);
        LeanMoveToPosition(target);
        wormPosition = target;
        target.SetButton(this);
    }

    public void MoveToDefaultPosition()
    {
        wormPosition = controller?.GetPositionController(wormDetaultPostion);
        if (wormPosition is null) return;
        LeanMoveToPosition(wormPosition);
        wormPosition.SetButton(this);
    }

    /// <summary>Crawls to the hole in front of the others, with a little overshoot; a new move replaces one under way.</summary>
    public void LeanMoveToPosition(WormPositionController pos)
    {
        move?.Cancel();
        var at = pos.Object.Position;
        move = Runtime.Tweens.MoveTo(Object, new Vector3(at.X, at.Y, MovingZ), MoveSeconds).SetEase(Ease.OutBack).OnComplete(OnMoveDone);
    }

    public void OnMoveDone() => Object.Position = Object.Position with { Z = RestingZ };
}
