using OddRoom.Engine.Core;
using OddRoom.Engine.Tasks;

namespace Extensions;

public static class DelayExtensions
{
    /// <summary>Runs <paramref name="a"/> once after <paramref name="delay"/> seconds, as a frame task of <paramref name="component"/>; it never runs if that component's object is switched off or destroyed first.</summary>
    public static FrameTask DelayExecution(this Component component, Action a, float delay) =>
        component.StartTask(DelayExecutionTask(a, delay));

    private static IEnumerator<Wait> DelayExecutionTask(Action a, float delay)
    {
        yield return Wait.ForSeconds(delay);
        a();
    }
}
