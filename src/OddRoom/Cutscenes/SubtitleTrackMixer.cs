using OddRoom.Engine.Sequencing;
using OddRoom.Interaction;

namespace OddRoom.Cutscenes;

/// <summary>
/// Decides what the subtitle shows each frame, after the clips: the last clip in track order
/// with any weight wins, with its own weight; with none, the text is empty and the panel clear.
/// </summary>
public sealed class SubtitleTrackMixer : TrackMixer
{
    public override void ProcessFrame(SequenceFrame frame, object? binding)
    {
        if (binding is not LocalizedTextController text) return;
        var key = "";
        var weight = 0f;
        for (var i = 0; i < InputCount; i++)
        {
            var w = GetInputWeight(i);
            if (w <= 0f) continue;
            key = GetInput<SubtitleBehaviour>(i)?.localizedKey ?? "";
            weight = w;
        }
        SubtitleTrack.Show(text, key, weight);
    }
}
