using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The worm row: seven holes, six worms that crawl one way each. Nothing of the row is saved; each
/// visit starts from the worms' own holes. When the row is in order the portrait (item 67) turns
/// coloured with a magic sound, once, and stays so. "r" or the snail sends every worm home.
/// </summary>
public sealed class WormPuzzleController : Component
{
    public static WormPuzzleController? instance;
    public WormPositionController[] positions = [];
    private string[] correctPositons = [.. WormRules.CorrectPositons];
    private int alienWallPictureId = 67;
    private GameItem? alienWallPicture;
    private event Action? onResetToDefaultPosition;
    private string?[] _row = [];

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame() => alienWallPicture = GameManager.instance?.FindGameItemById(alienWallPictureId);

    protected override void OnFrame()
    {
        if (Runtime.Input.IsKeyDown(Key.R)) ResetToDefaultPosition();
        if (!CheckIfIsCorrectOreder() || alienWallPicture is null) return;
        // Written on the change only: the row may stay in order for many frames.
        if (alienWallPicture.selectedVariant == 1) return;
        AudioManager.PlayMagicReveal();
        alienWallPicture.selectedVariant = 1;
        alienWallPicture.Update();
    }

    /// <summary>The worm's reset joins the row's.</summary>
    public void AddResetListener(Action moveToDefaultPosition) => onResetToDefaultPosition += moveToDefaultPosition;

    /// <summary>The first hole of that name, in any case; none if there is none.</summary>
    public WormPositionController? GetPositionController(string? position) =>
        positions.FirstOrDefault(p => p is not null && string.Equals(p.Object.Name, position, StringComparison.OrdinalIgnoreCase));

    /// <summary>Where a worm in the hole of that name (exact) crawls in its direction; none when it cannot.</summary>
    public WormPositionController? GetPositionToMove(string position, bool canMoveDown)
    {
        var i = Array.FindIndex(positions, p => p is not null && p.Object.Name == position);
        if (i < 0) return null;
        return canMoveDown ? CheckMoveDown(i) : CheckMoveUp(i);
    }

    public WormPositionController? CheckMoveDown(int pos) => At(WormRules.CheckMoveDown(Empties(), pos));

    public WormPositionController? CheckMoveUp(int pos) => At(WormRules.CheckMoveUp(Empties(), pos));

    public bool CheckIfIsCorrectOreder()
    {
        // Asked every frame: the row's names go into one buffer kept for it.
        if (_row.Length != positions.Length) _row = new string?[positions.Length];
        for (var i = 0; i < positions.Length; i++)
            _row[i] = positions[i] is { isEmpty: false, wormButton: { } worm } ? worm.Object.Name : null;
        return WormRules.IsCorrectOrder(_row, correctPositons);
    }

    /// <summary>Every worm back to its own hole; the holes are emptied first, so no two worms ever share one.</summary>
    public void ResetToDefaultPosition()
    {
        if (onResetToDefaultPosition is null) return;
        foreach (var slot in positions) slot?.SetButton(null);
        onResetToDefaultPosition.Invoke();
    }

    private bool[] Empties() => positions.Select(p => p is null || p.isEmpty).ToArray();

    private WormPositionController? At(int? index) => index is { } i ? positions[i] : null;
}
