using OddRoom.Engine.Audio;
using OddRoom.Engine.Tweens;
using OddRoom.Interaction;

namespace OddRoom.SceneObjects.Variants;

/// <summary>
/// One mushroom's face. A tap turns it to its item's next expression: turning angry it grumbles
/// and shakes for as long as the grumble lasts, turning from angry it giggles. It tells the faces'
/// parent its new look, which decides the pill.
/// </summary>
public sealed class MushroomFaceController : BaseItemController
{
    public AudioClip? angryClip;
    public AudioClip? happyClip;
    public float shakePeriodTime = 0.15f;

    private Tween? _shake;
    private float _restX;

    protected override void OnCreate()
    {
        base.OnCreate();
        _restX = basePosition.X;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (gameItem is null) return;
        gameItem.SortVariants();
        gameItem.LoadActualSprite(rend);
    }

    public override void OnItemClick()
    {
        FaceReaction();
        if (gameItem is null) return;
        gameItem.ChangeVariant(rend);
        GetComponentInParent<MushroomFacesController>()?.SetSelection(gameItem.id, gameItem.selectedVariant);
        gameItem.Update();
    }

    public void FaceReaction()
    {
        if (MushroomFaces.IsAngry(GeCurrentVariantName()))
        {
            AudioManager.Play(happyClip, 1, 1, false);
        }
        else
        {
            AudioManager.Play(angryClip, 1, 1, false);
            ShakeObject();
        }
    }

    /// <summary>
    /// A shake on the spot, as long as the angry sound. The tween's path ends a hair to the right,
    /// so the face is put back where it stood when the shake ends (or when a new shake cuts it short).
    /// </summary>
    public void ShakeObject()
    {
        var width = rend?.Size.X ?? 0;
        if (_shake is { IsDone: false }) _shake.Cancel();
        var x = _restX;
        Object.Position = Object.Position with { X = x };
        var repeats = MushroomFaces.ShakeRepeats(angryClip?.Length ?? 0, shakePeriodTime);
        _shake = Runtime.Tweens.MoveX(Object, x + width * 0.01f, shakePeriodTime)
            .SetEase(Ease.Shake)
            .SetRepeat(repeats)
            .OnComplete(() => Object.Position = Object.Position with { X = x });
    }

    /// <summary>The sprite name of the item's selected look; none when it has no looks.</summary>
    public string? GeCurrentVariantName()
    {
        var variants = gameItem?.GetSpriteVariants();
        if (variants is not { Length: > 0 }) return null;
        var selected = gameItem!.selectedVariant;
        return selected >= 0 && selected < variants.Length ? variants[selected]?.Name : null;
    }
}
