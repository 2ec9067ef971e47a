/*
 * Turns the YAML text of a sequence into a Sequence, checking it on the way so that mistakes
 * surface at load with a file and line. ParseDocument walks the root keys, ParseTrack creates each
 * track from its registered type, and ParseClip and ParseSignal fill it. Fields without a case of
 * their own go through SetMember, which matches keys to members of the target's class. All of them
 * share one field holding the current place in the sequence, which Error puts into its messages.
 */
using System.Globalization;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// Reads sequence files. Strict like the scene loader: an unknown key, track type, clip field,
/// component or method fails with the file, the line and where in the sequence it is.
/// <code>
/// duration: 20                  # optional
/// tracks:
///   - name: Subtitles           # what players bind
///     type: SubtitleTrack       # a registered track type
///     clips:
///       - {start: 1, duration: 3, blendIn: 0.5, blendOut: 0.5, subtitleLocalizedKey: intro_1}
///   - name: Control
///     type: signals
///     signals:
///       - {time: 4, component: IntroController, method: PauseTimeline}
/// </code>
/// </summary>
internal sealed class SequenceParser
{
    private readonly Runtime _runtime;
    private readonly Sequencer _sequencer;
    private readonly string _file;
    /// <summary>
    /// Place in the sequence for error messages, such as "tracks[0] Subtitles". ParseClip and
    /// ParseSignal save it, set their own and restore it on success; after an error it stays as it
    /// is, because the exception ends the parse.
    /// </summary>
    private string _where = "";

    private SequenceParser(Runtime runtime, Sequencer sequencer, string file)
    {
        _runtime = runtime;
        _sequencer = sequencer;
        _file = file;
    }

    /// <summary>
    /// Makes a new parser per call, so the place tracked for messages belongs to one document.
    /// </summary>
    public static Sequence Parse(Runtime runtime, Sequencer sequencer, string name, string file, string text) =>
        new SequenceParser(runtime, sequencer, file).ParseDocument(name, text);

    private Sequence ParseDocument(string name, string text)
    {
        var stream = new YamlStream();
        try
        {
            YamlText.Load(stream, text);
        }
        catch (YamlException ex)
        {
            throw new DataException(_file, (int)ex.Start.Line, "", "not valid YAML: " + ex.Message);
        }
        // Empty text holds no document and is refused here too, as are several documents in one
        // text.
        if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new DataException(_file, 1, "", "expected one YAML document holding a mapping with tracks:");

        // Stays null when the key is absent, and the Sequence then takes its length from its
        // longest track.
        float? duration = null;
        var tracks = new List<SequenceTrack>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (k, v) in root.Children)
        {
            switch (Key(k))
            {
                case "duration":
                    duration = Number(v);
                    if (duration < 0) throw Error(v, "duration: is 0 or more seconds");
                    break;
                case "tracks":
                    var index = 0;
                    foreach (var t in Sequence(v, "tracks"))
                    {
                        var track = ParseTrack(t, index++);
                        // Unnamed tracks may repeat. Sequence's constructor refuses duplicate
                        // names as well, but checking here lets the message give the lines of both
                        // tracks. Names are compared by ordinal, so "Intro" and "intro" are two
                        // different tracks.
                        if (track.Name.Length > 0 && !names.TryAdd(track.Name, Line(t)))
                            throw Error(t, $"a track named {track.Name} exists already (line {names[track.Name]})");
                        tracks.Add(track);
                    }
                    break;
                default:
                    throw Error(k, $"unknown sequence key {Key(k)}; a sequence holds tracks: and optionally duration:");
            }
        }
        _where = "";
        return new Sequence(name, tracks, duration, _file);
    }

    private SequenceTrack ParseTrack(YamlNode node, int index)
    {
        _where = $"tracks[{index}]";
        if (node is not YamlMappingNode map) throw Error(node, "a track is a mapping with name:, type: and clips:");
        // The type is looked up ahead of the other keys because it decides which class to create
        // and which clip class its clips use, and a YAML mapping may list its keys in any order.
        var typeNode = Get(map, "type") ?? throw Error(node, "a track needs type: (activation, animation, audio, signals or a registered track type)");
        var typeName = Text(typeNode);
        var type = _sequencer.FindTrackType(typeName)
            ?? throw Error(typeNode, $"unknown track type {typeName}; known: {string.Join(", ", _sequencer.TrackTypeNames)}");

        var track = (SequenceTrack)Activator.CreateInstance(type.Track)!;
        if (Get(map, "name") is { } nameNode) track.Name = Text(nameNode);
        _where = track.Name.Length > 0 ? $"tracks[{index}] {track.Name}" : _where;

        foreach (var (k, v) in map.Children)
        {
            var key = Key(k);
            switch (key)
            {
                // Both were read before the loop; without this case they would reach SetMember as
                // ordinary fields.
                case "type" or "name":
                    break;
                case "clips":
                    if (type.Clip is null) throw Error(k, $"a {typeName} track has no clips");
                    var i = 0;
                    foreach (var c in Sequence(v, "clips")) track.AddClip(ParseClip(c, type.Clip, i++, track.Name.Length > 0 ? track.Name : $"tracks[{index}]"));
                    break;
                case "signals":
                    if (track is not SignalTrack signals) throw Error(k, "signals: belong to a track of type signals");
                    var j = 0;
                    foreach (var s in Sequence(v, "signals")) signals.AddSignal(ParseSignal(s, j++));
                    break;
                default:
                    SetMember(track, key, k, v);
                    break;
            }
        }
        return track;
    }

    private SequenceClip ParseClip(YamlNode node, Type clipType, int index, string trackLabel)
    {
        var saved = _where;
        _where = $"{trackLabel}/clips[{index}]";
        if (node is not YamlMappingNode map) throw Error(node, "a clip is a mapping with start: and duration:");
        var clip = (SequenceClip)Activator.CreateInstance(clipType)!;
        var hasDuration = false;
        foreach (var (k, v) in map.Children)
        {
            var key = Key(k);
            if (key == "duration") hasDuration = true;
            SetMember(clip, key, k, v);
        }
        // Runs after all fields are set, since the default can depend on them: an audio clip
        // derives it from its sound and pitch. The Check below comes before the duration test, so
        // an audio clip with no sound is reported for that and not for a missing duration.
        if (!hasDuration) clip.Duration = clip.DefaultDuration;
        if (clip.Check() is { } problem) throw Error(node, problem);
        if (clip.Start < 0) throw Error(node, "start: is 0 or later");
        if (clip.Duration <= 0) throw Error(node, hasDuration ? "duration: is more than 0 seconds" : "a clip needs duration:");
        if (clip.BlendIn < 0 || clip.BlendOut < 0) throw Error(node, "blend times are 0 or more");
        // The ramps may meet but not overlap: 1 s in and 1 s out fit a 2 s clip, 1 s and 1.5 s do
        // not. The small allowance absorbs float rounding in the sum.
        if (clip.BlendIn + clip.BlendOut > clip.Duration + 1e-5f)
            throw Error(node, $"blendIn + blendOut ({clip.BlendIn + clip.BlendOut:0.###} s) is longer than the clip ({clip.Duration:0.###} s)");
        _where = saved;
        return clip;
    }

    private SequenceSignal ParseSignal(YamlNode node, int index)
    {
        var saved = _where;
        _where = $"{_where}/signals[{index}]";
        if (node is not YamlMappingNode map) throw Error(node, "a signal is {time:, component:, method:} with an optional arg:");
        // The values are collected first and read after the loop, because arg: can only be
        // converted once the component and method are known, and it may be written before them.
        YamlNode? timeNode = null, componentNode = null, methodNode = null, argNode = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Key(k))
            {
                case "time": timeNode = v; break;
                case "component": componentNode = v; break;
                case "method": methodNode = v; break;
                case "arg": argNode = v; break;
                default: throw Error(k, $"unknown signal key {Key(k)}; a signal has time:, component:, method: and arg:");
            }
        }
        if (timeNode is null || componentNode is null || methodNode is null) throw Error(node, "a signal needs time:, component: and method:");
        var time = Number(timeNode);
        if (time < 0) throw Error(timeNode, "a signal's time is 0 or later");
        var typeName = Text(componentNode);
        var componentType = _runtime.ComponentTypes.Find(typeName) ?? throw Error(componentNode, $"unknown component type {typeName}");
        var method = Text(methodNode);

        object? argument = null;
        if (argNode is not null)
        {
            // The method's parameter decides how the value is read, so the same text can become a
            // string for one method and a number for another.
            var argType = SequenceSignal.ArgumentTypeOf(componentType, method)
                ?? throw Error(argNode, $"{typeName}.{method} needs exactly one overload taking a string, int, float or bool");
            argument = DocumentParser.ParseFreeValue(_runtime, _file, _where, argNode, argType);
        }
        // Checked without an argument too, with a null type, so a signal that does not fit its
        // method fails at load and not when the playhead reaches it.
        if (SequenceSignal.FindProblem(componentType, method, argument?.GetType()) is { } problem) throw Error(methodNode, problem);
        _where = saved;
        return new SequenceSignal(time, componentType, method, argument);
    }

    /// <summary>
    /// Sets a field by its key in the file, converting the value to the member's own type. This is
    /// how track and clip classes gain new file keys without a change to the parser.
    /// </summary>
    private void SetMember(object target, string key, YamlNode keyNode, YamlNode valueNode)
    {
        var member = BindableMember.Find(target.GetType(), key)
            ?? throw Error(keyNode, $"{target.GetType().Name} has no member {key}");
        member.Set(target, DocumentParser.ParseFreeValue(_runtime, _file, _where, valueNode, member.Type));
    }

    // ----- Helpers -----

    private IEnumerable<YamlNode> Sequence(YamlNode node, string what) =>
        node is YamlSequenceNode seq ? seq.Children : throw Error(node, $"{what} is a list");

    /// <summary>
    /// Gives null for an absent key. Keys that are not single values are passed over here; the
    /// caller's loop over the same mapping rejects them through Key.
    /// </summary>
    private static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    private string Text(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : throw Error(node, "expected a single value");

    private string Key(YamlNode node) => Text(node);

    /// <summary>
    /// Reads with the invariant culture, so "1.5" means the same on every machine. NaN and infinity
    /// are refused because they would slip past range checks such as time &lt; 0.
    /// </summary>
    private float Number(YamlNode node)
    {
        var t = Text(node);
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Error(node, $"'{t}' is not a number");
    }

    private static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>
    /// Builds the exception without throwing it, so callers can write "?? throw Error(...)" inside
    /// an expression.
    /// </summary>
    private DataException Error(YamlNode node, string problem) => new(_file, Line(node), _where, problem);
}
