using System.Numerics;
using Extensions;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Tasks;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Mirror;

/// <summary>
/// ilvara's mirror, the end of the room. Tapped with the Koopaloo smoke she smokes it, a lighter
/// flicks, smoke rises three seconds later, and when her animation is over the screen fades and
/// the outro starts, with the game music stopped. The mirror keeps no state.
/// </summary>
public sealed class MirrorController : BaseController, ILeadsToScenes
{
    public IEnumerable<string> ScenesAhead => [Constants.SCENE_OUTRO_1];

    public Template? smokeEffect;

    private int koopalooSmokeId = 65;
    private Animator? animator;

    public const string smokeAnimState = "ilvara_smoke";

    /// <summary>Her speech bubble; she stops talking once the smoke is out (its text would stay over the smoke).</summary>
    public SceneObject? speechBubble;

    // The ending runs once: a second tap must not start a second load of the outro.
    private bool isEndingRunning;

    /// <summary>True from the tap that starts the ending until the scene is left.</summary>
    public bool IsEndingRunning => isEndingRunning;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        animator = GetComponent<Animator>();
    }

    public override void OnItemClick()
    {
        if (isEndingRunning) return;
        if (!IsToolboxItemSelected(koopalooSmokeId))
        {
            // Another item gets the room's usual refusal; an empty hand just looks.
            if (toolboxManager?.GetSelectedGameItem() is not null) audioManager?.PlaySound(Constants.SOUND_LOCKED);
            return;
        }
        isEndingRunning = true;
        animator?.Play(smokeAnimState);
        AudioManager.Play(Constants.SOUND_LIGHTER_FLICK);
        StartTask(IsAnimationPlaying());
        this.DelayExecution(() =>
        {
            if (smokeEffect is not null) Runtime.Instantiate(smokeEffect, Vector3.Zero, Quaternion.Identity);
            AudioManager.Play(Constants.SOUND_SMOKING);
            speechBubble?.SetActive(false);
        }, 3f);
    }

    /// <summary>Waits for ilvara's animation, then fades out and leaves for the outro.</summary>
    public IEnumerator<Wait> IsAnimationPlaying()
    {
        while (animator is not null && animator.GetCurrentStateInfo(0).NormalizedTime < 1f) yield return Wait.NextFrame;
        yield return Wait.ForSeconds(2);
        PlayFadeOutTransition();
        yield return Wait.ForSeconds(1);
        // The room is escaped: the play time stops here and is saved by the move.
        GameManager.instance?.PauseGameTime();
        GameFlowManager.instance?.GoToScene(Constants.SCENE_OUTRO_1);
        AudioManager.instance?.StopGameMusic();
    }

    /// <summary>Starts the fade of the scene's transition veil, if the scene has one.</summary>
    public void PlayFadeOutTransition()
    {
        if (Runtime.FindWithTag(GameFlowManager.TransitionTag)?.GetComponent<Animator>() is { } transition)
            transition.SetTrigger(GameFlowManager.TransitionTrigger);
    }
}
