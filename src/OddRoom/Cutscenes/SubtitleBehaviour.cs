using OddRoom.Engine.Sequencing;
using OddRoom.Interaction;

namespace OddRoom.Cutscenes;

/// <summary>One subtitle clip while it plays: its text in the bound field, the panel as opaque as the clip's weight.</summary>
public sealed class SubtitleBehaviour : ClipBehaviour
{
    public string localizedKey = "";

    public override void ProcessFrame(SequenceFrame frame, object? binding)
    {
        if (binding is not LocalizedTextController text) return;
        SubtitleTrack.Show(text, localizedKey, frame.Weight);
    }
}
