using System.Numerics;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Tasks;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// One flower on the shelf. A tap hands it to the shelf (pick, or swap with the picked one); it
/// glides to a new cell in a straight line and learns which cell it stands in from the cells'
/// trigger boxes, the last one entered being where it came to rest.
/// </summary>
public sealed class FlowerController : BaseController, ITriggerEnterReceiver
{
    public const float GlideSpeed = 15f;

    /// <summary>The cell the flower stands in, as last reported by a cell it entered; -1 before it touched one.</summary>
    public int flowerPosition = -1;

    private FrameTask? _glide;

    /// <summary>
    /// True from the start of a glide until a physics step has seen the flower where it stopped,
    /// so its cell is known again.
    /// </summary>
    public bool IsMoving => _glide is { IsDone: false };

    public override void OnItemClick() => Object.Parent?.GetComponent<FlowerPuzzleController>()?.SetSelectedFlower(this);

    public void MoveTo(Vector3 dst)
    {
        audioManager?.PlaySound(Constants.SOUND_SWITCH_FLOWERS);
        _glide?.Stop();
        _glide = StartTask(MoveAtSpeedTask(dst, GlideSpeed));
    }

    public IEnumerator<Wait> MoveAtSpeedTask(Vector3 end, float speed)
    {
        var scale = Object.LocalScale;
        var speedAtScale = speed * (scale.X + scale.Y + scale.Z) / 3;
        while (true)
        {
            var step = speedAtScale * Time.DeltaTime;
            var position = Object.Position;
            if (Vector3.Distance(position, end) <= step) break;
            Object.Position = position + Vector3.Normalize(end - position) * step;
            yield return Wait.NextFrame;
        }
        Object.Position = end;
        // The cell under the flower is reported by the next physics step; until then it counts as moving.
        yield return Wait.FixedStep;
    }

    public void OnTriggerEnter(Collider2D other)
    {
        if (other.Object.GetComponent<FlowerGridCollider>() is { } cell) flowerPosition = cell.position;
    }
}
