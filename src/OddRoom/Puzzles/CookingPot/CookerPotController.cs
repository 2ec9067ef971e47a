using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tasks;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Puzzles;

/// <summary>
/// The pot's place on the cooker. Tapped with the pot it takes the pot; tapped with an ingredient
/// it floats that ingredient above the pot to be dragged in. With all four in and the burner lit
/// the pot boils for 1.5 s and leaves the Blumumbo where it stood.
/// </summary>
public sealed class CookerPotController : BaseController
{
    /// <summary>One ingredient: its item, the floating copy made above the pot, and the look it must have (tested for the glass only).</summary>
    public sealed class PotItem
    {
        public int itemId;
        public Template? value;
        public int correctVariant;
    }

    private const float BoilSeconds = 1.5f;
    private const float BoilFinishedEffectZ = 9.16f;

    public int cookerPotId;
    public Template? boilingEffect;
    public Template? boilFinishedEffect;
    public SceneObject? potFront;
    private Vector3 initRevealVector;
    public PotItem glassItemWaterItem = new();
    public PotItem mushroomItem = new();
    public PotItem boneItem = new();
    public PotItem starDustItem = new();
    public Blumumbo? blumumbo;
    public float blumumboScale = 1;
    private Vector3 blumumboPosition;
    private bool isBoilingStarted;
    private GameItem? cookerPotItem;
    private int flameItemId = 59;
    private GameItem? flame;

    private SpriteRenderer? _rend;
    private Collider2D? _col;

    protected override void OnCreate()
    {
        base.OnCreate();
        // 1.0 above the pot in the pot's own size: scaled up on the cooker, a fixed 1.0 would
        // float the ingredients inside its mouth, as if they were already in.
        initRevealVector = new Vector3(basePosition.X, basePosition.Y + 1.0f * baseScale.Y, basePosition.Z);
        blumumboPosition = Object.Position;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _rend = GetComponent<SpriteRenderer>();
        _col = GetComponent<Collider2D>();
        cookerPotItem = gameManager?.FindGameItemById(cookerPotId);
        if (cookerPotItem is { isActive: false } && IsBlumumboWaiting()) InstantiateBlumumbo();
        ShowPot();
    }

    protected override void OnFrame()
    {
        if (ShowPot()) HasBeenBlumumboFinished();
    }

    public override void OnItemClick()
    {
        var selected = toolboxManager?.GetSelectedGameItem();
        if (cookerPotItem is not null && IsToolboxItemSelected(cookerPotId))
        {
            toolboxManager!.SetSelectedGameItemUsed();
            cookerPotItem.LoadActualSprite(_rend);
            audioManager?.PlaySound(Constants.SOUND_POT_PUTDOWN);
            return;
        }
        if (!IsPotSpriteVisible())
        {
            // Only the pot goes on the empty trivet.
            if (selected is not null) RefuseSelectedItem();
            return;
        }

        var chosen = ChooseIngredient(selected);
        if (chosen?.value is { } ingredient)
            Runtime.Instantiate(ingredient, initRevealVector, Quaternion.Identity);
        else if (selected is not null)
            RefuseSelectedItem();
        HasBeenBlumumboFinished();
    }

    public override bool CanUseItem(GameItem item) =>
        (cookerPotItem is not null && item.id == cookerPotId)
        || (IsPotSpriteVisible() && ChooseIngredient(item)?.value is not null);

    /// <summary>Starts the boil when the burner is lit, the pot stands unboiled and all four ingredients are in.</summary>
    public void HasBeenBlumumboFinished()
    {
        flame = gameManager?.FindGameItemById(flameItemId);
        var allIn = HasBeenItemUsed(glassItemWaterItem) && HasBeenItemUsed(mushroomItem)
            && HasBeenItemUsed(starDustItem) && HasBeenItemUsed(boneItem);
        if (PotRules.CanBoil(flame, cookerPotItem, allIn, isBoilingStarted)) StartTask(BoilBlumumbo());
    }

    public bool HasBeenItemUsed(PotItem item) => PotRules.IsIn(gameManager?.FindGameItemById(item.itemId));

    public bool IsPotSpriteVisible() => _rend?.Sprite is not null;

    public void InstantiateBlumumbo()
    {
        if (blumumbo is null) return;
        var copy = Runtime.Instantiate(blumumbo, blumumboPosition, Quaternion.Identity);
        copy.SetScale(blumumboScale);
    }

    public IEnumerator<Wait> BoilBlumumbo()
    {
        isBoilingStarted = true;
        if (boilingEffect is not null) Runtime.Instantiate(boilingEffect, Object.Position, Object.Rotation);
        audioManager?.PlaySound(Constants.SOUND_WATER_BUBBLES);

        yield return Wait.ForSeconds(BoilSeconds);

        var at = Object.Position;
        if (boilFinishedEffect is not null) Runtime.Instantiate(boilFinishedEffect, new Vector3(at.X, at.Y, BoilFinishedEffectZ), Object.Rotation);
        PotRules.FinishBoiling(cookerPotItem, flame);
        cookerPotItem?.Update();
        flame?.Update();
        audioManager?.PlaySound(Constants.SOUND_MAZE_VANISH);
        InstantiateBlumumbo();
        Runtime.Destroy(Object);
    }

    /// <summary>
    /// Shows the pot while it stands on the cooker, with its front over the ingredients; true
    /// then. The trivet answers taps only while the pot is there or in hand, so the burner beneath
    /// it can be lit before the pot comes.
    /// </summary>
    private bool ShowPot()
    {
        cookerPotItem ??= gameManager?.FindGameItemById(cookerPotId);
        var onCooker = PotRules.IsOnCooker(cookerPotItem);
        if (onCooker) cookerPotItem!.LoadActualSprite(_rend);
        else if (_rend is not null) _rend.Sprite = null;
        if (potFront is not null && potFront.ActiveSelf != onCooker) potFront.SetActive(onCooker);
        var takesTaps = onCooker || (cookerPotItem is not null && IsToolboxItemSelected(cookerPotId));
        if (_col is not null && _col.Enabled != takesTaps) _col.Enabled = takesTaps;
        return onCooker;
    }

    private PotItem? ChooseIngredient(GameItem? selected)
    {
        PotItem[] order = [mushroomItem, glassItemWaterItem, starDustItem, boneItem];
        // Only the glass is told apart by its look: it must be filled.
        var index = PotRules.ChooseIngredient(selected, order.Select(p => (p.itemId, p == glassItemWaterItem ? p.correctVariant : (int?)null)).ToArray());
        return index < 0 ? null : order[index];
    }

    private bool IsBlumumboWaiting() =>
        blumumbo is not null && gameManager?.FindGameItemById(blumumbo.gameItemId) is { hasBeenCollected: false };
}
