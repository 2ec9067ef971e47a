using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;
using OddRoom.State;

namespace OddRoom.SceneObjects.Variants;

/// <summary>
/// The hatch of the safe or the drawer of the planet box: it looks open once its reward has been
/// revealed (shown) or taken, and shut before. It only looks; nothing opens it by hand.
/// </summary>
public sealed class RewardCoverController : Component
{
    public int rewardItemId;
    public Sprite? closedSprite;
    public Sprite? openedSprite;

    private GameItem? _reward;
    private SpriteRenderer? _rend;

    /// <summary>The reward is out: revealed, shown or taken.</summary>
    public static bool IsOpen(GameItem? reward) => reward is not null && (reward.hasAlreadyBeenRevealed || reward.hasBeenCollected || reward.isVisible);

    protected override void OnFirstFrame()
    {
        _rend = GetComponent<SpriteRenderer>();
        _reward = GameManager.instance?.FindGameItemById(rewardItemId);
        ShowCover();
    }

    protected override void OnFrame() => ShowCover();

    private void ShowCover()
    {
        if (_rend is null) return;
        var sprite = IsOpen(_reward) ? openedSprite : closedSprite;
        if (!ReferenceEquals(_rend.Sprite, sprite)) _rend.Sprite = sprite;
    }
}
