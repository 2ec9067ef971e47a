using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;

namespace OddRoom.Puzzles;

/// <summary>
/// The fern at the end of the shelf. Once the shelf is solved its leaves dissolve and the green
/// vial is placed behind them with a magic chime; on a later visit the leaves are gone and the vial
/// lies there at once, silently. It hears the shelf's saves from its own manager instead of reading
/// the file every frame, so it sees the solved flag in the frame it is saved.
/// </summary>
public sealed class FlowerWithRewardController : Component
{
    public FadeWithDissolve? leaves;
    private ShelfPuzzleManager? manager;
    public Template? greenGlassvial;
    public SceneObject? glassvialAnchor;
    private bool hasBeenGlassvialInstantiated;
    private bool hasBeenInstantiatedOnAwake;

    private ShelfPuzzleModel? _model;

    public bool HasBeenGlassvialInstantiated => hasBeenGlassvialInstantiated;

    protected override void OnCreate()
    {
        manager = GetComponent<ShelfPuzzleManager>();
        if (manager is not null) manager.ModelSaved += OnModelSaved;
        _model = manager?.LoadPuzzleModel() ?? ShelfPuzzleManager.ReadModel();
        if (_model is { isPuzzleSolved: true })
        {
            if (leaves?.GetComponent<SpriteRenderer>() is { } leafRenderer) leafRenderer.Sprite = null;
            hasBeenInstantiatedOnAwake = true;
            InstantiateGlassvial();
        }
    }

    protected override void OnDestroy()
    {
        if (manager is not null) manager.ModelSaved -= OnModelSaved;
    }

    protected override void OnFrame()
    {
        if (_model is { isPuzzleSolved: true } && !hasBeenGlassvialInstantiated && leaves is not null) leaves.Fade(OnFadeFinished);
    }

    public void OnFadeFinished() => InstantiateGlassvial();

    public void InstantiateGlassvial()
    {
        if (greenGlassvial is not null)
            Runtime.Instantiate(greenGlassvial, glassvialAnchor?.Position ?? Object.Position, Quaternion.Identity, Object);
        hasBeenGlassvialInstantiated = true;
        if (!hasBeenInstantiatedOnAwake) AudioManager.PlayMagicReveal();
    }

    private void OnModelSaved(ShelfPuzzleModel model) => _model = model;
}
