using OddRoom.Engine.Core;
using OddRoom.Engine.Logging;
using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Variants;

/// <summary>
/// The planet box: once all eight planets show the looks of the star chart its drawer gives the
/// tobacco, with "RevealMagicSound" the first time. Turning a planet away later never hides it.
/// </summary>
public sealed class PlanetBoxController : Component, IAnswerRow
{
    public SimpleCollectItemController? cigaretteItem;
    private readonly object lockObject = new();
    private bool[]? correctAnswers;

    private const int PlanetCount = 8;

    protected override void OnFirstFrame() => correctAnswers ??= new bool[PlanetCount];

    public void SetSelection(int index, bool correctAnswer)
    {
        lock (lockObject)
        {
            correctAnswers ??= new bool[PlanetCount];
            if (!VariantAnswers.Set(correctAnswers, index, correctAnswer))
                Log.Error($"{Object.Path}: planet index {index} is outside its {PlanetCount} answers");
            CheckCorrectAnswers();
        }
    }

    public void CheckCorrectAnswers()
    {
        if (correctAnswers is null) return;
        Log.Info(VariantAnswers.Describe(correctAnswers));
        if (!VariantAnswers.AllCorrect(correctAnswers) || cigaretteItem is null) return;
        cigaretteItem.Show();
        var cigarette = cigaretteItem.GetGameItem();
        if (cigarette is null || cigarette.hasAlreadyBeenRevealed || cigarette.hasBeenCollected) return;
        AudioManager.PlayMagicReveal();
        cigarette.hasAlreadyBeenRevealed = true;
        cigarette.Update();
    }
}
