/*
 * Makes the octopus big once it is fed, and keeps it so on later visits. The first frame looks up
 * the items and the animator, then reads the Blumumbo's used flag: if set, the big pose and the
 * drops show at once. A tap with the Blumumbo selected plays the growth instead, starts the same
 * drops and marks the item used, which the next visit reads.
 */
using System.Numerics;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Data;
using OddRoom.Engine.Particles;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Aquarium;

/// <summary>
/// The octopus in the tank: fed the Blumumbo it grows big in a burst of magic and starts to weep
/// drops; on later visits it is big and weeping from the start.
/// </summary>
public sealed class OctopusController : BaseController
{
    public int octopusId = AquariumRules.OctopusId;
    /// <summary>
    /// Zero unless set from outside; if it finds no item, a tap can only refuse what is in hand.
    /// </summary>
    public int blumumboId;
    public Template? magicEffect;
    private GameItem? octopusItem;
    private GameItem? blumumboItem;
    private Animator? animator;
    private ParticleSystem? dropParticles;

    public const string StartGrowTrigger = "StartGrow";
    public const string ShowBigTrigger = "ShowBig";

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        octopusItem = gameManager?.FindGameItemById(octopusId);
        blumumboItem = gameManager?.FindGameItemById(blumumboId);
        // Fetched before ShowBig, whose trigger is silently skipped while the animator is null.
        animator = GetComponent<Animator>();
        if (blumumboItem is { hasBeenUsed: true })
        {
            ShowBig();
            ShowDroppingParticles();
        }
    }

    public override void OnItemClick()
    {
        if (blumumboItem is null || !IsToolboxItemSelected(blumumboItem))
        {
            if (toolboxManager?.GetSelectedGameItem() is not null) RefuseSelectedItem();
            return;
        }
        Grow();
        ShowDroppingParticles();
        toolboxManager!.SetSelectedGameItemUsed();
    }

    public override bool CanUseItem(GameItem item) => blumumboItem is not null && item.id == blumumboItem.id;

    public void Grow()
    {
        if (magicEffect is not null) Runtime.Instantiate(magicEffect, Object.Position, Quaternion.Identity);
        animator?.SetTrigger(StartGrowTrigger);
        audioManager?.PlaySound(Constants.SOUND_OCTOPUS_GROW);
    }

    public void ShowBig() => animator?.SetTrigger(ShowBigTrigger);

    public void ShowDroppingParticles()
    {
        // Inactive children are searched too; with no particle system among them, nothing plays.
        dropParticles = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        dropParticles?.Play();
    }
}
