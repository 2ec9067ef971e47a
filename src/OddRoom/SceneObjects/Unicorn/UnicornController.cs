using System.Numerics;
using OddRoom.Engine.Audio;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Unicorn;

/// <summary>
/// The unicorn painting: it neighs when tapped; given its horn, the horn appears in a puff of
/// smoke and a bone drops out with a rude noise. A bone left lying is put back on later visits.
/// </summary>
public sealed class UnicornController : BaseController
{
    public int unicornHornId = 55;
    public AudioClip? horseSound;
    public BaseItemController? unicornHorn;
    public Bone? bone;
    public Vector3 boneRevealPosition;

    /// <summary>The horn's animation state played when it is given.</summary>
    public const string HornSnapState = "HornSnap";

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (bone is null || gameManager?.FindGameItemById(bone.gameItemId) is not { } boneItem) return;
        if (IsBoneLying(boneItem)) Runtime.Instantiate(bone, boneItem.position, Quaternion.Identity);
    }

    /// <summary>
    /// A bone once revealed and not yet picked up lies somewhere. The reveal flag is what counts, so
    /// a bone saved at the origin still comes back; a position alone marks bones of older saves.
    /// </summary>
    public static bool IsBoneLying(GameItem boneItem) =>
        !boneItem.hasBeenCollected && (boneItem.hasAlreadyBeenRevealed || boneItem.position != Vector3.Zero);

    public override void OnItemClick()
    {
        if (!IsToolboxItemSelected(unicornHornId))
        {
            AudioManager.Play(horseSound, 1, 1, false);
            return;
        }
        unicornHorn?.Show();
        unicornHorn?.PlayAnimation(HornSnapState);
        toolboxManager?.SetSelectedGameItemUsed();
        AudioManager.Play(Constants.SOUND_REVEAL_MAGIC);
        if (unicornHorn is not null) EffectsManager.ShowSmokeEffect(unicornHorn.Object);
        AudioManager.Play(Constants.SOUND_BONE_REVEAL_FART);
        SpawnBone();
    }

    public override bool CanUseItem(GameItem item) => item.id == unicornHornId;

    private void SpawnBone()
    {
        if (bone is null) return;
        // Saved in the same frame as the horn: whatever happens next, the bone is known to lie there.
        if (gameManager?.FindGameItemById(bone.gameItemId) is { } boneItem)
        {
            boneItem.hasAlreadyBeenRevealed = true;
            boneItem.position = boneRevealPosition;
            boneItem.Update();
        }
        Runtime.Instantiate(bone, boneRevealPosition, Quaternion.Identity);
    }
}
