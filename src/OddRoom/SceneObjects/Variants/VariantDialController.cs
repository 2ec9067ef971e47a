using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Variants;

/// <summary>A row of dials that opens once every dial shows its right look.</summary>
public interface IAnswerRow
{
    void SetSelection(int index, bool correctAnswer);
}

/// <summary>
/// One dial of an answer row: a tap turns it to its item's next look and tells the row, found among
/// its parents, whether the look is right. It stands as saved from its first frame.
/// </summary>
public abstract class VariantDialController : BaseItemController
{
    /// <summary>Its slot in the row's answers, from 0.</summary>
    public int index;

    /// <summary>The sound a tap on this dial makes.</summary>
    protected abstract string TapSound { get; }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (gameItem is null) return;
        gameItem.SortVariants();
        gameItem.LoadActualSprite(rend);
        Report();
    }

    public override void OnItemClick()
    {
        audioManager?.PlaySound(TapSound);
        if (gameItem is null) return;
        gameItem.ChangeVariant(rend);
        Report();
        gameItem.Update();
    }

    private void Report() => GetComponentInParent<IAnswerRow>()?.SetSelection(index, gameItem!.IsSelectedVariantCorrect());
}
