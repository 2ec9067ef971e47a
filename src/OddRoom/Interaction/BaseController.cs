using System.Numerics;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.State;
using OddRoom.Toolbox;

namespace OddRoom.Interaction;

/// <summary>
/// The base of every element the player can tap. It remembers where the element started, finds
/// the managers, and turns the pointer release on its collider (the collider the press began on)
/// into <see cref="OnItemClick"/>. Filtering by selection, lock or state is the subclass's job.
/// </summary>
public abstract class BaseController : Component, IPointerReleaseReceiver
{
    protected Vector3 basePosition;
    protected Vector3 baseAngle;
    protected Vector3 baseScale;
    protected Vector3 baseBoxColliderSize;
    protected Vector3 baseBoxColliderCenter;
    protected GameManager? gameManager;
    protected ToolboxManager? toolboxManager;
    protected AudioManager? audioManager;

    /// <summary>Creation step: remembers the placement.</summary>
    protected override void OnCreate()
    {
        baseScale = Object.LocalScale;
        basePosition = Object.Position;
        baseAngle = Object.LocalEulerAngles;
    }

    /// <summary>First-frame step: the managers and the collider's size and centre.</summary>
    protected override void OnFirstFrame()
    {
        gameManager ??= GameManager.instance;
        toolboxManager = ToolboxManager.instance;
        audioManager = AudioManager.instance;
        if (GetComponent<BoxCollider>() is { } box)
        {
            baseBoxColliderSize = box.Size;
            baseBoxColliderCenter = box.Center;
        }
        else if (GetComponent<BoxCollider2D>() is { } box2D)
        {
            baseBoxColliderSize = new Vector3(box2D.Size, 0);
            baseBoxColliderCenter = new Vector3(box2D.Offset, 0);
        }
    }

    /// <summary>The element's reaction to a tap.</summary>
    public abstract void OnItemClick();

    /// <summary>
    /// Whether a tap here now, with <paramref name="item"/> in hand, would put that item to use
    /// (spend it, fill it, change it, take it in). False where the hand makes no difference or the
    /// item would be refused. The hotspot reveal shows only these places while an item is selected,
    /// so an element that takes items answers from the same state its tap reads.
    /// </summary>
    public virtual bool CanUseItem(GameItem item) => false;

    public void OnPointerRelease()
    {
        Log.Info("hit: " + Object.Name);
        OnItemClick();
    }

    /// <summary>True when the toolbox's selected item has this id.</summary>
    public bool IsToolboxItemSelected(int itemIdToMatch) =>
        ToolboxManager.instance?.GetSelectedGameItem() is { } selected && selected.id == itemIdToMatch;

    /// <summary>By id, never by object; false for none.</summary>
    public bool IsToolboxItemSelected(GameItem? itemToMatch) => itemToMatch is not null && IsToolboxItemSelected(itemToMatch.id);

    /// <summary>True when the selected item, whichever it is, shows this variant.</summary>
    public bool HasToolboxSelectedItemVariant(int variant) =>
        ToolboxManager.instance?.GetSelectedGameItem() is { } selected && selected.selectedVariant == variant;

    /// <summary>Shows a sprite inside a frame, scaled to the frame's width on screen (plus <paramref name="multiplier"/>).</summary>
    public void SetInnerSprite(SceneObject innerObject, SpriteRenderer rnd, Sprite? sprite, float multiplier)
    {
        var inner = innerObject.GetComponent<SpriteRenderer>();
        if (sprite is null)
        {
            if (inner is not null) inner.Sprite = null;
            return;
        }
        innerObject.LocalScale = UiUtils.FitScaleToParent(rnd, sprite, multiplier);
        UiUtils.ReplaceSprite(innerObject, sprite);
    }

    /// <summary>Shows the element and jumps its animation state machine to a state.</summary>
    public void PlayAnimation(string? animationName)
    {
        if (GetComponent<Animator>() is not { } animator || string.IsNullOrEmpty(animationName)) return;
        Object.SetActive(true);
        animator.Play(animationName);
    }

    /// <summary>Answers a selected item that does not belong here: a clack and a shake; the item stays selected.</summary>
    protected void RefuseSelectedItem() => Refusal.Play(Object, audioManager ?? AudioManager.instance);

    /// <summary>The log line for a tap that has no reaction.</summary>
    protected void NotImplemented() => Log.Error(new NotImplementedException($"{GetType().Name} on {Object.Name} has no reaction to a tap").ToString());
}
