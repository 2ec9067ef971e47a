/*
 * Keeps a tappable element's place, collider and contents in step with the sprite variant of its
 * game item. The item's isActive flag is the lock: each frame copies it into isLocked, and a tap
 * then changes the variant, spends the key or plays the locked sound. The element registers as the
 * item's sprite listener, and OnChangeVariant applies the look that a sprite name stands for. The
 * base class must record the closed position and collider before that method first runs, because
 * both states are worked out from those values.
 */
using System.Numerics;
using OddRoom.Engine.Data;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Tasks;
using OddRoom.State;

namespace OddRoom.Interaction;

/// <summary>
/// A door, lid or drawer: a tap steps its item to the next sprite variant; a variant whose name
/// contains "opened" shifts it, grows its collider and shows the items inside, one whose name
/// contains "closed" puts it back and hides them. It may stay locked until its key is used on it.
/// </summary>
public class OpenableItemController : BaseItemController, SpriteListener
{
    public Vector2 openedOffset;
    public Vector3 openedColliderCenter;
    public Vector3 openedColliderSize;
    public BaseItemController[] innerItems = [];
    public int itemIdToUnlock;

    [SoundName]
    public string lockedSound = Constants.SOUND_LOCKED;

    [SoundName]
    public string openCloseSound = Constants.SOUND_OPEN_CLOSE;

    [SoundName]
    public string unlockSound = Constants.SOUND_UNLOCK;

    private GameItem? itemToUlock;
    private bool isLocked;
    private BoxCollider? col3D;
    private BoxCollider2D? col2D;

    protected override void OnCreate()
    {
        base.OnCreate();
        col2D = GetComponent<BoxCollider2D>();
        col3D = GetComponent<BoxCollider>();
        // Stored data can leave a sound name null or empty despite the field initialisers, so the
        // defaults are put back here.
        if (string.IsNullOrEmpty(lockedSound)) lockedSound = Constants.SOUND_LOCKED;
        if (string.IsNullOrEmpty(openCloseSound)) openCloseSound = Constants.SOUND_OPEN_CLOSE;
        if (string.IsNullOrEmpty(unlockSound)) unlockSound = Constants.SOUND_UNLOCK;
    }

    protected override void OnFirstFrame()
    {
        // Must come first: it finds the item and renderer and records the collider's size before
        // OnChangeVariant below can alter it.
        base.OnFirstFrame();
        if (gameItem is not null)
        {
            gameItem.LoadActualSprite(rend);
            gameItem.SetSpriteListener(this);
            // Applies the sprite already showing, so an element loaded open starts shifted with
            // its contents shown. A null name is ignored by the callee.
            OnChangeVariant(GetActualSprite()!);
        }
        // An id of 0 or less means no key: while locked, such an element only plays its locked
        // sound.
        if (itemIdToUnlock > 0) itemToUlock = gameManager?.FindGameItemById(itemIdToUnlock);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // Read after the base has looked the item up again. A missing item counts as locked.
        isLocked = !(gameItem?.isActive ?? false);
    }

    public override void OnItemClick()
    {
        if (!isLocked)
        {
            ChangeState();
        }
        else if (itemToUlock is not null && IsToolboxItemSelected(itemToUlock))
        {
            PlayUnlockSound();
            toolboxManager?.SetSelectedGameItemUsed();
            if (gameItem is not null)
            {
                gameItem.isActive = true;
                // Saved at once: leaving within the second must not lose the unlock after the key is spent.
                gameItem.Update();
            }
            // The state changes a second later, leaving a gap between the unlock sound and the
            // open/close sound.
            StartTask(DelayOpenAfterUnlock());
        }
        else
        {
            PlayLockedSound();
        }
    }

    // Only a locked door takes anything: its key.
    public override bool CanUseItem(GameItem item) =>
        !(gameItem?.isActive ?? false) && itemToUlock is not null && item.id == itemToUlock.id;

    /// <summary>
    /// Matching is case-sensitive, and a name with neither word leaves everything as it was. The
    /// OnClose and OnOpen hooks run after the inner items switch but before this element moves, so
    /// an override still sees the previous position and collider.
    /// </summary>
    public void OnChangeVariant(string spriteName)
    {
        if (spriteName is null) return;
        if (spriteName.Contains("closed", StringComparison.Ordinal))
        {
            foreach (var inner in innerItems) inner.Hide();
            OnClose();
            MoveToClosedPosition();
        }
        if (spriteName.Contains("opened", StringComparison.Ordinal))
        {
            foreach (var inner in innerItems) inner.Show();
            OnOpen();
            MoveToOpenedPosition();
        }
    }

    public virtual void PlayUnlockSound() => audioManager?.PlaySound(unlockSound);

    public virtual void PlayOpenCloseSound() => audioManager?.PlaySound(openCloseSound);

    public virtual void PlayLockedSound() => audioManager?.PlaySound(lockedSound);

    public virtual void OnOpen() { }

    public virtual void OnClose() { }

    private IEnumerator<Wait> DelayOpenAfterUnlock()
    {
        yield return Wait.ForSeconds(1);
        ChangeState();
    }

    private void ChangeState()
    {
        PlayOpenCloseSound();
        // Without an item only the sound plays. Update follows the variant change so that it works
        // on the new variant.
        gameItem?.ChangeVariant(rend);
        gameItem?.Update();
    }

    private void MoveToClosedPosition()
    {
        Object.Position = basePosition;
        SetColliderSize(baseBoxColliderSize);
        SetColliderCenter(baseBoxColliderCenter);
    }

    private void MoveToOpenedPosition()
    {
        // Measured from the recorded start, not the current position, so repeated opened variants
        // don't add up the offset.
        Object.Position = new Vector3(basePosition.X + openedOffset.X, basePosition.Y + openedOffset.Y, basePosition.Z);
        // A zero size means no size was set, and the closed height is doubled instead: 2 by 1
        // becomes 2 by 2.
        SetColliderSize(IsZero(openedColliderSize)
            ? new Vector3(baseBoxColliderSize.X, 2 * baseBoxColliderSize.Y, baseBoxColliderSize.Z)
            : openedColliderSize);
        // A zero centre leaves the collider's centre as it stands.
        if (!IsZero(openedColliderCenter)) SetColliderCenter(openedColliderCenter);
    }

    private void SetColliderSize(Vector3 size)
    {
        // The 3D collider wins when both exist, the same order in which the base class records the
        // size; a 2D one drops Z.
        if (col3D is not null) col3D.Size = size;
        else if (col2D is not null) col2D.Size = new Vector2(size.X, size.Y);
    }

    private void SetColliderCenter(Vector3 center)
    {
        if (col3D is not null) col3D.Center = center;
        else if (col2D is not null) col2D.Offset = new Vector2(center.X, center.Y);
    }

    /// <summary>
    /// Compares squared length, so vectors shorter than about 0.00001 count as unset.
    /// </summary>
    private static bool IsZero(Vector3 v) => (v - Vector3.Zero).LengthSquared() < 1e-10f;
}
