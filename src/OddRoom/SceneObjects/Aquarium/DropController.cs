using OddRoom.Engine.Particles;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Aquarium;

/// <summary>
/// A drop hanging from the big octopus's eye: caught with the blue vial it fills the vial (which
/// stays in hand) and the weeping stops; once the vial holds a drop there is none left to catch.
/// </summary>
public sealed class DropController : BaseController
{
    private int blueGlassvialId = AquariumRules.BlueGlassvialId;
    private GameItem? blueGlassvial;
    public ParticleSystem? dropParticles;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        blueGlassvial = gameManager?.FindGameItemById(blueGlassvialId);
        if (AquariumRules.IsVialFilled(blueGlassvial))
        {
            dropParticles?.Stop();
            ShowDrop(false);
        }
    }

    public override void OnItemClick()
    {
        if (blueGlassvial is null || !IsToolboxItemSelected(blueGlassvial))
        {
            if (toolboxManager?.GetSelectedGameItem() is not null) RefuseSelectedItem();
            return;
        }
        // The vial stays in hand, filled.
        blueGlassvial.selectedVariant = AquariumRules.FilledVialVariant;
        blueGlassvial.Update();
        dropParticles?.Stop();
        audioManager?.PlaySound(Constants.SOUND_WATER_DROP2);
        ShowDrop(false);
    }

    public override bool CanUseItem(GameItem item) => blueGlassvial is not null && item.id == blueGlassvial.id;

    private void ShowDrop(bool shown)
    {
        if (GetComponent<SpriteRenderer>() is { } picture) picture.Enabled = shown;
        if (GetComponent<BoxCollider2D>() is { } box) box.Enabled = shown;
    }
}
