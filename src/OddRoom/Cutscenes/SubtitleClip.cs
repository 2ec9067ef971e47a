using OddRoom.Engine.Sequencing;

namespace OddRoom.Cutscenes;

/// <summary>A span of the subtitle track showing one text: <c>{start: 1, duration: 4, blendIn: 0.4, blendOut: 0.4, subtitleLocalizedKey: intro_subtitle_1}</c>.</summary>
public sealed class SubtitleClip : SequenceClip
{
    public string subtitleLocalizedKey = "";

    /// <summary>The clip's run-time node: a behaviour carrying the key.</summary>
    public override ClipBehaviour CreateBehaviour() => new SubtitleBehaviour { localizedKey = subtitleLocalizedKey };

    protected override string? Check() =>
        string.IsNullOrWhiteSpace(subtitleLocalizedKey) ? "a subtitle clip needs subtitleLocalizedKey: (a text key)" : null;
}
