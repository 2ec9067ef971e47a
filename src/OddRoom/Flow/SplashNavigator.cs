using OddRoom.Engine.Core;
using OddRoom.Engine.Tasks;

namespace OddRoom.Flow;

/// <summary>Shows the first scene for a few seconds, then moves on.</summary>
public sealed class SplashNavigator : Component
{
    public int delayTime = 3;
    public string nextSceneName = "";

    protected override void OnFirstFrame() => StartTask(MoveOn());

    private IEnumerator<Wait> MoveOn()
    {
        yield return Wait.ForSeconds(delayTime);
        if (!string.IsNullOrEmpty(nextSceneName)) GameFlowManager.instance?.GoToScene(nextSceneName);
    }
}
