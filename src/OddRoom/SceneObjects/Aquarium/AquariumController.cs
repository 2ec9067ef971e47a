using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Physics;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Aquarium;

/// <summary>
/// The tank: given the octopus, it bubbles and the octopus moves in, taking the place of the empty
/// tank's dressing; on every later visit the octopus is there from the start.
/// </summary>
public sealed class AquariumController : BaseController
{
    public int octopusId = AquariumRules.OctopusId;
    public OctopusController? octopusController;
    public Template? revealEffect;
    private SceneObject? emptyAquaritum;

    /// <summary>The tag of the child that pictures the empty tank.</summary>
    public const string EmptyAquariumTag = "EmptyAquarium";

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var child in Object.Children)
        {
            if (child.Tag != EmptyAquariumTag) continue;
            emptyAquaritum = child;
            break;
        }
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (gameManager?.FindGameItemById(octopusId) is { hasBeenUsed: true }) ShowOctopus();
    }

    public override void OnItemClick()
    {
        if (!IsToolboxItemSelected(octopusId))
        {
            if (toolboxManager?.GetSelectedGameItem() is not null) RefuseSelectedItem();
            return;
        }
        toolboxManager!.SetSelectedGameItemUsed();
        ShowEffect();
        ShowOctopus();
    }

    public override bool CanUseItem(GameItem item) => item.id == octopusId;

    /// <summary>The bubbles, half the tank's height above its foot, following the tank.</summary>
    public void ShowEffect()
    {
        var box = GetComponentInChildren<BoxCollider2D>();
        var height = box?.Size.Y ?? 0f;
        if (revealEffect is not null)
        {
            var at = Object.Position;
            var copy = Runtime.Instantiate(revealEffect, new Vector3(at.X, at.Y + height * 0.5f, at.Z), Quaternion.Identity);
            copy.SetParent(Object);
        }
        audioManager?.PlaySound(Constants.SOUND_MAZE_VANISH);
    }

    /// <summary>The octopus in the tank, in place of the empty tank's dressing.</summary>
    public void ShowOctopus()
    {
        if (octopusController is not null)
        {
            var octopus = Runtime.Instantiate(octopusController, Object.Position, Quaternion.Identity);
            octopus.Object.SetParent(Object, keepWorldPosition: true);
            octopus.Object.LocalScale = Vector3.One;
        }
        if (emptyAquaritum is not null)
        {
            // Gone from this very frame's picture; the object itself goes at the frame's end.
            emptyAquaritum.SetActive(false);
            Runtime.Destroy(emptyAquaritum);
            emptyAquaritum = null;
        }
    }
}
