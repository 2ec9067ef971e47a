using OddRoom.Engine.Core;
using OddRoom.Engine.Sequencing;
using OddRoom.Engine.UI;
using OddRoom.Interaction;

namespace OddRoom.Cutscenes;

/// <summary>
/// The cutscenes' subtitles on the timeline (<c>type: SubtitleTrack</c>): clips name text keys,
/// the track is bound to one <see cref="LocalizedTextController"/>, and the group opacity of that
/// field's parent (the subtitle panel) follows the clips' blend weights.
/// </summary>
public sealed class SubtitleTrack : SequenceTrack
{
    /// <summary>The name sequence files give the track's type.</summary>
    public const string TypeName = "SubtitleTrack";

    public override Type BindingType => typeof(LocalizedTextController);

    /// <summary>The track's mixer, one input per clip in track order.</summary>
    public override TrackMixer? CreateMixer(int inputCount) => new SubtitleTrackMixer();

    /// <summary>Lets sequence files use the track.</summary>
    public static void Register(Sequencer sequencer) => sequencer.RegisterTrack<SubtitleTrack, SubtitleClip>(TypeName);

    /// <summary>
    /// Shows a key's text in the field (looked up again each time, so the language of the moment
    /// shows; an empty or unknown key shows nothing) and sets the panel's opacity.
    /// </summary>
    internal static void Show(LocalizedTextController text, string key, float weight)
    {
        text.UpdateKey(key);
        if (PanelOf(text.Object) is { } panel) panel.Alpha = Math.Clamp(weight, 0f, 1f);
    }

    private static CanvasGroup? PanelOf(SceneObject textObject) => textObject.Parent?.GetComponent<CanvasGroup>();
}
