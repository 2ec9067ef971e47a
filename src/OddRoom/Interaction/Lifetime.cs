using OddRoom.Engine.Core;
using OddRoom.Engine.Tasks;

namespace OddRoom.Interaction;

/// <summary>Removes its object after a number of seconds: effects that clean up after themselves.</summary>
public sealed class Lifetime : Component
{
    public float seconds = 1f;

    protected override void OnFirstFrame() => StartTask(End());

    private IEnumerator<Wait> End()
    {
        yield return Wait.ForSeconds(seconds);
        Runtime.Destroy(Object);
    }
}
