using OddRoom.Engine.Core;
using OddRoom.Engine.Logging;
using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Variants;

/// <summary>
/// The safe with six sign dials: once every dial shows its right sign the brass key is shown in the
/// hatch, with "RevealSound" the first time. Turning a dial away later never hides the key.
/// </summary>
public sealed class LampSymbolsController : Component, IAnswerRow
{
    public SimpleCollectItemController? keyItem;
    private readonly object lockObject = new();
    private bool[]? correctAnswers;
    private readonly int correctAnswersLength = 6;

    protected override void OnFirstFrame() => correctAnswers ??= new bool[correctAnswersLength];

    public void SetSelection(int index, bool correctAnswer)
    {
        lock (lockObject)
        {
            correctAnswers ??= new bool[correctAnswersLength];
            if (!VariantAnswers.Set(correctAnswers, index, correctAnswer))
                Log.Error($"{Object.Path}: dial index {index} is outside its {correctAnswersLength} answers");
            CheckCorrectAnswers();
        }
    }

    public void CheckCorrectAnswers()
    {
        if (correctAnswers is null) return;
        Log.Info(VariantAnswers.Describe(correctAnswers));
        if (!VariantAnswers.AllCorrect(correctAnswers) || keyItem is null) return;
        keyItem.Show();
        var key = keyItem.GetGameItem();
        if (key is null || key.hasAlreadyBeenRevealed || key.hasBeenCollected) return;
        AudioManager.PlayReveal();
        key.hasAlreadyBeenRevealed = true;
        // Saved at once, also when the reveal comes at a scene's start rather than from a dial's tap.
        key.Update();
    }
}
