using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Sequencing;
using OddRoom.Engine.UI;

namespace OddRoom.Cutscenes;

/// <summary>
/// Skipping a cutscene. Esc skips at once; the first tap shows a skip button for a few seconds
/// (each tap shows it again), or, with <see cref="skipOnTap"/>, a tap skips at once (the credits).
/// A skip jumps the sequence to its end, so it lands exactly where playing it through would: the
/// sequence's end calls run, once.
/// </summary>
public sealed class CutsceneSkipController : Component, IPointerReleaseReceiver
{
    /// <summary>How long the skip button stays after a tap.</summary>
    public const float ButtonSeconds = 4f;

    private const float FadeSeconds = 0.25f;

    public SequencePlayer? sequence;

    /// <summary>The skip button's group; hidden (clear, not tappable) until a tap.</summary>
    public CanvasGroup? skipButton;

    public bool skipOnTap;

    /// <summary>With <see cref="skipOnTap"/>: taps this early in the sequence are ignored, so the taps that ended the scene before do not skip this one too.</summary>
    public float tapGraceSeconds;

    private float buttonTimeLeft;
    private bool skipped;

    /// <summary>True once a skip has sent the sequence to its end.</summary>
    public bool HasSkipped => skipped;

    /// <summary>True while the skip button can be tapped.</summary>
    public bool IsButtonShown => buttonTimeLeft > 0f && !skipped;

    protected override void OnCreate() => SetButton(0f);

    protected override void OnFrame()
    {
        if (Runtime.Input.IsKeyDown(Key.Escape)) Skip();
        if (buttonTimeLeft > 0f) buttonTimeLeft = Math.Max(0f, buttonTimeLeft - Time.DeltaTime);
        if (skipButton is null) return;
        // Fades in on a tap and out when its time is up.
        var target = IsButtonShown ? 1f : 0f;
        var step = Time.DeltaTime / FadeSeconds;
        SetButton(skipButton.Alpha < target ? Math.Min(target, skipButton.Alpha + step) : Math.Max(target, skipButton.Alpha - step));
    }

    public void OnPointerRelease()
    {
        if (skipOnTap)
        {
            if (sequence is not null && sequence.CurrentTime >= tapGraceSeconds) Skip();
            return;
        }
        if (!skipped) buttonTimeLeft = ButtonSeconds;
    }

    /// <summary>Ends the cutscene now, as if it had played to its end; nothing after the first time or once it has ended.</summary>
    public void Skip()
    {
        if (skipped || sequence is null || sequence.Duration <= 0f) return;
        if (sequence.CurrentTime >= sequence.Duration) return;
        skipped = true;
        buttonTimeLeft = 0f;
        sequence.CurrentTime = sequence.Duration;
        // Resumes a paused sequence; its next step is the end.
        sequence.Play();
    }

    private void SetButton(float alpha)
    {
        if (skipButton is null) return;
        skipButton.Alpha = alpha;
        var usable = IsButtonShown;
        skipButton.Interactable = usable;
        skipButton.BlocksRaycasts = usable;
    }
}
