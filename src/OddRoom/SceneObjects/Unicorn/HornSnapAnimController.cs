using OddRoom.Engine.Animation;
using OddRoom.Engine.Logging;

namespace OddRoom.SceneObjects.Unicorn;

/// <summary>Logs the horn's snap: the state entered and left, with the animated object's name.</summary>
public sealed class HornSnapAnimController : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimationStateInfo state) => Log.Info("OnStateEnter: " + animator.Object.Name);

    public override void OnStateExit(Animator animator, AnimationStateInfo state) => Log.Info("StateExit: " + animator.Object.Name);
}
