using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Interaction;
using OddRoom.State;
using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;

namespace OddRoom.Puzzles;

/// <summary>
/// The palette. A colour-giving item used on it (in the right look: the blue vial only when filled)
/// makes its colour available and is spent; anything else is refused. Once the picture is solved it
/// puts the special ingredient on the easel's ledge, with a sparkle the first time, on every visit
/// until the ingredient is taken.
/// </summary>
public sealed class PaletteController : BaseController
{
    /// <summary>Which toolbox item, in which look, gives which colour.</summary>
    public sealed class ColorEnableItem
    {
        public int gameItemId;
        public Color color;
        public int correctVariant;
    }

    public ColorEnableItem[] colorEnableItems = [];
    public SceneObject? specialIngredientAnchor;
    public SimpleCollectItemController? specialIngredient;
    public Template? revealEffect;
    private bool specialIngredientHasBeenInstantiated;
    public AlienPuzzleManager? manager;
    private PaletteColorController? selectedPaletteColorController;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        manager = AlienPuzzleManager.instance;
        if (IsIngredientWaiting()) InstantiateSpecialIngredient();
    }

    protected override void OnFrame()
    {
        if (!specialIngredientHasBeenInstantiated && IsIngredientWaiting())
        {
            ShowInstantiateEffect();
            InstantiateSpecialIngredient();
        }
    }

    public override void OnItemClick()
    {
        if (toolboxManager?.GetSelectedGameItem() is null) return;
        var used = false;
        foreach (var entry in colorEnableItems)
        {
            // Spending clears the selection, so one item gives one colour.
            if (toolboxManager.GetSelectedGameItem() is not { } selected) break;
            if (selected.id != entry.gameItemId || selected.selectedVariant != entry.correctVariant) continue;
            manager?.EnableColor(entry.color);
            toolboxManager.SetSelectedGameItemUsed();
            used = true;
        }
        // The empty blue vial, the brush, a key: nothing for the palette, and it says so.
        if (!used) RefuseSelectedItem();
    }

    public override bool CanUseItem(GameItem item) =>
        colorEnableItems.Any(entry => entry.gameItemId == item.id && entry.correctVariant == item.selectedVariant);

    public void SelectColor(PaletteColorController controller, Color color)
    {
        // The blob picked again keeps its glow rather than going off and on.
        if (selectedPaletteColorController != controller) selectedPaletteColorController?.DissableColor();
        manager?.SelectColor(color);
        selectedPaletteColorController = controller;
    }

    public void InstantiateSpecialIngredient()
    {
        specialIngredientHasBeenInstantiated = true;
        if (specialIngredient is not null && specialIngredientAnchor is not null)
        {
            var copy = Runtime.Instantiate(specialIngredient, specialIngredientAnchor.Position, Quaternion.Identity, Object);
            copy.Object.LocalScale = Object.LocalScale;
        }
        audioManager?.PlaySound(State.Constants.SOUND_REVEAL_MAGIC);
    }

    public void ShowInstantiateEffect()
    {
        if (revealEffect is null || specialIngredientAnchor is null) return;
        Runtime.Instantiate(revealEffect, specialIngredientAnchor.Position, Quaternion.Identity, Object);
    }

    /// <summary>The picture is solved and its ingredient not taken yet.</summary>
    private bool IsIngredientWaiting() =>
        manager is { IsPuzzleSolved: true } && specialIngredient is not null
        && gameManager?.FindGameItemById(specialIngredient.gameItemId) is { hasBeenCollected: false };
}
