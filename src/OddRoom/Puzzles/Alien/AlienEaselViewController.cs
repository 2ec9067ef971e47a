using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The easel as the study wall shows it: its small parts (children named <see cref="partPrefix"/> +
/// the part's name) in the colours the close-up saved, and the special ingredient on the ledge while
/// it waits there. It only looks: it reads the saved model once and never records or writes.
/// </summary>
public sealed class AlienEaselViewController : Component
{
    public string partPrefix = "easel_view_";
    public SceneObject? specialIngredient;
    public int specialIngredientItemId = 63;

    protected override void OnFirstFrame()
    {
        var model = AlienPuzzleManager.ReadSavedModel();
        var sprites = AssetBundleManager.instance;
        foreach (var child in Object.Children)
        {
            if (!child.Name.StartsWith(partPrefix, StringComparison.Ordinal) || child.GetComponent<SpriteRenderer>() is not { } renderer) continue;
            var part = AlienPuzzleRules.BaseName(child.Name[partPrefix.Length..]);
            if (AlienPuzzleRules.CorrectVariants.All(p => p.partName != part)) continue;
            var color = model is null ? AlienPuzzleModel.Color.EMPTY : AlienPuzzleRules.GetColorByPart(model, part);
            if (sprites?.GetSprite(AlienPuzzleRules.SpriteName(part, color)) is { } sprite) renderer.Sprite = sprite;
        }
        var waiting = model is { isPuzzleSolved: true }
            && GameManager.instance?.FindGameItemById(specialIngredientItemId) is { hasBeenCollected: false };
        specialIngredient?.SetActive(waiting);
    }
}
