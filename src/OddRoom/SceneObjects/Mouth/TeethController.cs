using Extensions;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tasks;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.SceneObjects.Mouth;

/// <summary>
/// The mouth's big teeth: given the dried Jaanqua plant they crush it (it stays in hand, crushed)
/// with a crunch played twice, clenching on each crunch.
/// </summary>
public sealed class TeethController : BaseController
{
    private int jaanquaId = MouthRules.JaanquaId;
    private GameItem? jaanquaItem;
    private AudioSource? audioSource;
    public int crushRepeat = 2;
    private bool isCrushPlaying;

    /// <summary>The teeth while they bite (none: they only crunch).</summary>
    public Sprite? clenchedSprite;

    private SpriteRenderer? _rend;
    private Sprite? _openSprite;
    private float _baseVolume = 1f;

    public bool IsCrushPlaying => isCrushPlaying;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        jaanquaItem = gameManager?.FindGameItemById(jaanquaId);
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null) _baseVolume = audioSource.Volume;
        _rend = GetComponent<SpriteRenderer>();
        _openSprite = _rend?.Sprite;
    }

    public override void OnItemClick()
    {
        var selected = toolboxManager?.GetSelectedGameItem();
        if (jaanquaItem is null || !IsToolboxItemSelected(jaanquaItem) || !HasToolboxSelectedItemVariant(Constants.JAANQUA_PLANT_DRIED_VARIANT))
        {
            // The plant just crushed, tapped again while the teeth still chew: nothing more to do.
            var justCrushed = isCrushPlaying && selected?.id == jaanquaId;
            if (selected is not null && !justCrushed) RefuseSelectedItem();
            return;
        }
        // The selection is this very item, so the toolbox shows it crushed at once; it stays in hand.
        MouthRules.Crush(jaanquaItem);
        jaanquaItem.Update();
        StartTask(PlayCrushing());
    }

    public override bool CanUseItem(GameItem item) =>
        jaanquaItem is not null && item.id == jaanquaItem.id && item.selectedVariant == Constants.JAANQUA_PLANT_DRIED_VARIANT;

    /// <summary>The crunch, <see cref="crushRepeat"/> times, each as long as its clip; a second one never starts over a running one.</summary>
    public IEnumerator<Wait> PlayCrushing()
    {
        if (isCrushPlaying) yield break;
        isCrushPlaying = true;
        for (var i = 0; i < crushRepeat; i++)
        {
            var length = audioSource?.ClipLength ?? 0f;
            if (audioSource is not null)
            {
                audioSource.Volume = _baseVolume * AudioManager.GetMaxVolume();
                audioSource.Play();
            }
            // The teeth bite on the first half of each crunch.
            Bite(true);
            this.DelayExecution(() => Bite(false), length * 0.5f);
            yield return Wait.ForSeconds(length);
        }
        isCrushPlaying = false;
    }

    private void Bite(bool clenched)
    {
        if (_rend is null || clenchedSprite is null) return;
        _rend.Sprite = clenched ? clenchedSprite : _openSprite;
    }
}
