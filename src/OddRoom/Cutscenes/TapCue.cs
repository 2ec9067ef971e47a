using OddRoom.Engine.Core;
using OddRoom.Engine.Sequencing;
using OddRoom.Engine.UI;

namespace OddRoom.Cutscenes;

/// <summary>The small pulsing mark that says a tap is awaited: it shows while the sequence is paused.</summary>
public sealed class TapCue : Component
{
    private const float FadeSeconds = 0.3f;
    private const float PulseSeconds = 1.2f;

    public SequencePlayer? sequence;

    private CanvasGroup? group;
    private float shown;
    private float pulse;

    /// <summary>0 when hidden, 1 when fully shown (before the pulse).</summary>
    public float Shown => shown;

    protected override void OnCreate()
    {
        group = GetComponent<CanvasGroup>();
        if (group is not null) group.Alpha = 0f;
    }

    protected override void OnFrame()
    {
        var waiting = sequence is { IsPaused: true };
        var step = Time.DeltaTime / FadeSeconds;
        shown = waiting ? Math.Min(1f, shown + step) : Math.Max(0f, shown - step);
        pulse = waiting ? (pulse + Time.DeltaTime) % PulseSeconds : 0f;
        if (group is null) return;
        // Breathes between 60 % and full while it waits.
        var breath = 0.8f + 0.2f * MathF.Cos(2f * MathF.PI * pulse / PulseSeconds);
        group.Alpha = shown * breath;
    }
}
