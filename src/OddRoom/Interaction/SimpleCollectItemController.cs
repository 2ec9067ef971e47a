using System.Numerics;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Tweens;
using OddRoom.State;

namespace OddRoom.Interaction;

/// <summary>A thing the player picks up: it shrinks away with a sound, then its item is collected and saved.</summary>
public class SimpleCollectItemController : BaseItemController
{
    public bool refreshOnUpdate = true;
    public string revealAnimationName = "";

    public override bool ShouldRefreshOnUpdate() => refreshOnUpdate;

    public override void OnItemClick()
    {
        if (GetComponent<Animator>() is { } animator) animator.Enabled = false;
        Runtime.Tweens.ScaleTo(Object, Vector3.Zero, 0.25f).SetEase(Ease.InBack).OnComplete(CollectObject);
        audioManager?.PlaySound(Constants.SOUND_COLLECT);
    }

    public void CollectObject()
    {
        if (gameItem is null) ReloadGameItem();
        if (gameItem is not null)
        {
            gameItem.hasBeenCollected = true;
            gameItem.Update();
        }
        Runtime.Destroy(Object);
    }

    /// <summary>Plays the reveal animation; called from scene wiring.</summary>
    public void PlayRevealAnimation() => PlayAnimation(revealAnimationName);
}
