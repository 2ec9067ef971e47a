/*
 * Copies the saved volume to the slider on the first frame, then saves each change until
 * destroyed.
 */
using OddRoom.Engine.Core;
using OddRoom.Engine.UI;
using OddRoom.State;

namespace OddRoom.Flow;

/// <summary>The settings' volume slider, scaled to its maximum.</summary>
public sealed class VolumeController : Component
{
    private Slider? slider;

    protected override void OnFirstFrame()
    {
        slider = GetComponent<Slider>();
        if (slider is null) return;
        slider.ValueChanged += OnVolumeChanged;
        // Skips the handler just attached, which would save the loaded value again; 0.5 with
        // maximum 10 shows 5.
        slider.SetValueWithoutNotify((GlobalPrefsManager.instance?.GetVolume() ?? 1f) * slider.MaxValue);
    }

    protected override void OnDestroy()
    {
        if (slider is not null) slider.ValueChanged -= OnVolumeChanged;
    }

    private void OnVolumeChanged(float value)
    {
        // Dividing by a zero maximum would save NaN or infinity.
        if (slider is null || slider.MaxValue == 0) return;
        GlobalPrefsManager.instance?.SetVolume(value / slider.MaxValue);
    }
}
