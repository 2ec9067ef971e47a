/*
 * Turns the YAML text of a clip or a state machine into an AnimationClip or an
 * AnimationStateMachine, and throws at the first node that breaks a rule. Both entry points make
 * one AssetYaml reader for the file, check the root's keys and walk the tree, handing the same
 * reader to the helpers and setting its Where label as they enter a new part. Names are resolved
 * while reading: sprites and clips become objects, while states and parameters become indexes.
 * That makes the order matter for a state machine: parameters first, then the names of the states,
 * and only then state bodies, the default and the transitions that refer to them.
 */
using System.Numerics;
using OddRoom.Engine.Data;
using OddRoom.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Engine.Animation;

/// <summary>
/// Reads clip and state machine files. Strict, like the scene loader: an unknown key, property,
/// sprite, clip, state, parameter or behaviour, or a bad value fails with the file and the line.
/// </summary>
internal static class AnimationFiles
{
    /// <summary>
    /// AnimationSystem searches for files with this ending and cuts it off to get the lookup name,
    /// so walk.anim.yaml is found as walk.
    /// </summary>
    public const string ClipSuffix = ".anim.yaml";
    public const string StateMachineSuffix = ".controller.yaml";

    // ----- Clips -----

    /// <example>
    /// <code>
    /// length: 1.2
    /// tracks:
    ///   - property: position          # position, scale, rotation, euler, sprite, color, alpha, active
    ///     path: Arm                   # relative to the animator's object; empty for the object itself
    ///     keys: [{time: 0, value: [0, 0]}, {time: 0.6, value: [0, 0.5]}]
    ///   - property: sprite
    ///     frames: [walk_0, walk_1, walk_2]
    ///     fps: 10
    /// </code>
    /// </example>
    public static AnimationClip ParseClip(string name, string file, string text, SpriteBundle sprites)
    {
        var r = new AssetYaml(file);
        var root = r.LoadRoot(text);
        r.CheckKeys(root, "clip", "length", "tracks");

        // Stays null when the file gives no length, which is told apart from a bad value so that
        // the end of the tracks can stand in for it.
        float? length = null;
        if (AssetYaml.Get(root, "length") is { } lengthNode)
        {
            length = r.Float(lengthNode);
            // Written as a negated test so that NaN fails too; a plain length <= 0 would let it
            // through.
            if (!(length > 0f)) throw r.Error(lengthNode, "a clip's length is more than 0 seconds");
        }

        var tracks = new List<ClipTrack>();
        var end = 0f;
        if (AssetYaml.Get(root, "tracks") is { } tracksNode)
        {
            var i = 0;
            foreach (var item in r.Sequence(tracksNode, "tracks"))
            {
                r.Where = $"tracks[{i++}]";
                var (track, trackEnd) = ParseTrack(r, item, sprites);
                tracks.Add(track);
                // The track that ends last decides the length of a clip without length:, so tracks
                // ending at 0.3 and 0.6 give 0.6. A length: in the file wins over this, even when
                // it is shorter.
                end = Math.Max(end, trackEnd);
            }
        }
        // A clip of one pose (every key at 0) lasts a second unless told otherwise.
        return new AnimationClip(name, file, length ?? (end > 0f ? end : 1f), tracks.ToArray());
    }

    /// <summary>
    /// Reads one track in either of its two forms, timed keys or an evenly spaced frame list, and
    /// returns it with the time at which it ends, from which ParseClip may derive the clip's
    /// length.
    /// </summary>
    private static (ClipTrack Track, float End) ParseTrack(AssetYaml r, YamlNode node, SpriteBundle sprites)
    {
        var map = r.Map(node, "a track");
        r.CheckKeys(map, "track", "property", "path", "keys", "frames", "fps");
        var propertyNode = r.Require(map, "property", "a track");
        // Names match exactly, case included. A property added here also needs a case in the
        // switch over the keys below, or its keys would all keep the zero value.
        var property = r.Text(propertyNode) switch
        {
            "position" => ClipProperty.Position,
            "scale" => ClipProperty.Scale,
            "rotation" => ClipProperty.Rotation,
            "euler" => ClipProperty.Euler,
            "sprite" => ClipProperty.Sprite,
            "color" => ClipProperty.Color,
            "alpha" => ClipProperty.Alpha,
            "active" => ClipProperty.Active,
            var p => throw r.Error(propertyNode, $"unknown property {p}; expected position, scale, rotation, euler, sprite, color, alpha or active"),
        };
        var path = AssetYaml.Get(map, "path") is { } pathNode ? r.Text(pathNode) : "";
        if (property == ClipProperty.Active && path.Length == 0)
            throw r.Error(propertyNode, "an active track switches a child: give its path:");

        var keysNode = AssetYaml.Get(map, "keys");
        var framesNode = AssetYaml.Get(map, "frames");
        // The two null tests are equal when both lists are missing or both are given, so one check
        // refuses both mistakes. Past it, exactly one of the nodes is set, which the code below
        // relies on when it uses keysNode without a test.
        if ((keysNode is null) == (framesNode is null)) throw r.Error(map, "a track has either keys: or frames: (with fps:)");

        if (framesNode is not null)
        {
            if (property != ClipProperty.Sprite) throw r.Error(framesNode, "frames: belong to sprite tracks; other tracks use keys:");
            var fpsNode = r.Require(map, "fps", "a frame list");
            var fps = r.Float(fpsNode);
            // Has to hold before the divisions by fps below; the negated form refuses NaN as well
            // as 0 and negative rates.
            if (!(fps > 0f)) throw r.Error(fpsNode, "fps is more than 0");
            var frames = r.Sequence(framesNode, "frames");
            if (frames.Count == 0) throw r.Error(framesNode, "a frame list needs at least one sprite");
            var times = new float[frames.Count];
            var list = new Sprite?[frames.Count];
            for (var i = 0; i < frames.Count; i++)
            {
                // Each time is worked out from the index rather than by adding up steps, so
                // rounding errors do not pile up. Three frames at 10 fps start at 0, 0.1 and 0.2,
                // and the track ends at 0.3.
                times[i] = i / fps;
                list[i] = ParseSprite(r, frames[i], sprites);
            }
            // The last frame shows as long as the others.
            return (new ClipTrack(path, property, times, new Vector4[frames.Count], list, true), frames.Count / fps);
        }

        // Only key tracks get this far, so an fps: here would have no effect and is refused
        // instead of being ignored.
        if (AssetYaml.Get(map, "fps") is { } strayFps) throw r.Error(strayFps, "fps: belongs to a frame list");
        var keys = r.Sequence(keysNode!, "keys");
        // An empty list must stop here, because the end of the track is read from the last key.
        if (keys.Count == 0) throw r.Error(keysNode!, "a track needs at least one key");
        var keyTimes = new float[keys.Count];
        // One Vector4 per key whatever the property: single numbers sit in X, vectors in X, Y and
        // Z, and colours fill all four. Sprite tracks leave these at zero and use the parallel
        // keySprites array.
        var values = new Vector4[keys.Count];
        var keySprites = property == ClipProperty.Sprite ? new Sprite?[keys.Count] : null;
        // Null until the first position or scale key decides whether the track has a z; later keys
        // must agree with it.
        bool? writesZ = null;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = r.Map(keys[i], "a key");
            r.CheckKeys(key, "key", "time", "value");
            var timeNode = r.Require(key, "time", "a key");
            var time = r.Float(timeNode);
            if (time < 0f) throw r.Error(timeNode, "key times are 0 or more");
            // Times must rise strictly, so 0, 0.5, 0.5 fails at the third key. This also makes the
            // last key the latest one, which the returned end time depends on.
            if (i > 0 && time <= keyTimes[i - 1]) throw r.Error(timeNode, "key times rise from one key to the next");
            keyTimes[i] = time;
            var valueNode = r.Require(key, "value", "a key");
            switch (property)
            {
                case ClipProperty.Position:
                case ClipProperty.Scale:
                {
                    bool threeD;
                    if (property == ClipProperty.Scale && valueNode is YamlScalarNode)
                    {
                        // A single number scales all three axes, so 2 becomes (2, 2, 2). It counts
                        // as a key with z and cannot share a track with [x, y] keys.
                        var s = r.Float(valueNode);
                        values[i] = new Vector4(s, s, s, 0);
                        threeD = true;
                    }
                    else
                    {
                        values[i] = new Vector4(r.Vector(valueNode, 2, 3), 0);
                        // The parsed vector does not show whether a z was written or filled in, so
                        // the node itself is examined: a list of three items, or a mapping with a
                        // z key.
                        threeD = valueNode is YamlSequenceNode { Children.Count: 3 } || valueNode is YamlMappingNode m && AssetYaml.Get(m, "z") is not null;
                    }
                    if (writesZ is { } w && w != threeD) throw r.Error(valueNode, "keys of one track are all [x, y] or all [x, y, z]");
                    writesZ = threeD;
                    break;
                }
                case ClipProperty.Rotation:
                case ClipProperty.Alpha:
                    values[i] = new Vector4(r.Float(valueNode), 0, 0, 0);
                    break;
                case ClipProperty.Euler:
                    values[i] = new Vector4(r.Vector(valueNode, 3, 3), 0);
                    break;
                case ClipProperty.Color:
                {
                    var c = r.Color(valueNode);
                    values[i] = new Vector4(c.r, c.g, c.b, c.a);
                    break;
                }
                case ClipProperty.Active:
                    // Stored as 1 for on and 0 for off, so that a switch fits the same value array
                    // as the other properties.
                    values[i] = new Vector4(r.Bool(valueNode) ? 1 : 0, 0, 0, 0);
                    break;
                case ClipProperty.Sprite:
                    keySprites![i] = ParseSprite(r, valueNode, sprites);
                    break;
            }
        }
        // The z flag is still null for properties other than position and scale, and those pass
        // true.
        return (new ClipTrack(path, property, keyTimes, values, keySprites, writesZ ?? true), keyTimes[^1]);
    }

    /// <summary>
    /// Null comes back only for an empty node, meaning that no sprite is shown; a name missing from
    /// the bundle throws, so a misspelling cannot pass for a deliberate blank.
    /// </summary>
    private static Sprite? ParseSprite(AssetYaml r, YamlNode node, SpriteBundle sprites)
    {
        // An empty key shows no sprite.
        if (Scalars.IsNull(node)) return null;
        var name = r.Text(node);
        return sprites.Get(name) ?? throw r.Error(node, $"unknown sprite {name}");
    }

    // ----- State machines -----

    /// <example>
    /// <code>
    /// parameters:
    ///   - {name: Speed, type: float, default: 1}
    ///   - {name: Start, type: trigger}
    /// default: Idle
    /// anyState:
    ///   - {to: FadeOut, trigger: Start}
    /// states:
    ///   - name: Idle
    ///     clip: LampSwing
    ///     loop: true
    ///     speedParameter: Speed
    ///     behaviours: [SnapLogger]
    ///     transitions:
    ///       - {to: Walk, when: [{parameter: Speed, above: 0.5}]}
    ///   - name: FadeOut
    ///     clip: FadeOut
    ///     transitions: [{to: Idle, exitTime: 1}]
    /// </code>
    /// </example>
    public static AnimationStateMachine ParseStateMachine(
        string name,
        string file,
        string text,
        Func<string, AnimationClip?> findClip,
        Func<StateBehaviourRegistry> behaviours)
    {
        // Clips are fetched through findClip as states name them, so an invalid clip file makes
        // the state machine fail to load too.
        var r = new AssetYaml(file);
        var root = r.LoadRoot(text);
        r.CheckKeys(root, "state machine", "parameters", "default", "states", "anyState");

        var parameters = new List<AnimationParameter>();
        if (AssetYaml.Get(root, "parameters") is { } parametersNode)
        {
            r.Where = "parameters";
            foreach (var item in r.Sequence(parametersNode, "parameters"))
            {
                var map = r.Map(item, "a parameter");
                r.CheckKeys(map, "parameter", "name", "type", "default");
                var nameNode = r.Require(map, "name", "a parameter");
                var pname = r.Text(nameNode);
                if (parameters.Any(p => p.Name == pname)) throw r.Error(nameNode, $"a second parameter is named {pname}");
                var typeNode = r.Require(map, "type", "a parameter");
                var kind = r.Text(typeNode) switch
                {
                    "float" => ParameterKind.Float,
                    "trigger" => ParameterKind.Trigger,
                    var t => throw r.Error(typeNode, $"unknown parameter type {t}; expected float or trigger"),
                };
                // Triggers, and float parameters without a default:, start from 0.
                var defaultValue = 0f;
                if (AssetYaml.Get(map, "default") is { } defaultNode)
                {
                    if (kind != ParameterKind.Float) throw r.Error(defaultNode, "only float parameters have a default");
                    defaultValue = r.Float(defaultNode);
                }
                var parameter = new AnimationParameter(pname, kind, defaultValue);
                // Ids are derived from names, so two different names can yield the same one. The
                // state machine looks parameters up by id in a dictionary, where the later
                // parameter would silently replace the earlier.
                if (parameters.FirstOrDefault(p => p.Id == parameter.Id) is { } clash)
                    throw r.Error(nameNode, $"the parameters {clash.Name} and {pname} have the same id; rename one");
                parameters.Add(parameter);
            }
        }

        r.Where = "states";
        var statesNode = r.Require(root, "states", "a state machine");
        var stateNodes = r.Sequence(statesNode, "states");
        if (stateNodes.Count == 0) throw r.Error(statesNode, "a state machine needs at least one state");

        // First the names, so transitions may lead to states further down.
        var states = new AnimationState[stateNodes.Count];
        for (var i = 0; i < stateNodes.Count; i++)
        {
            var map = r.Map(stateNodes[i], "a state");
            var nameNode = r.Require(map, "name", "a state");
            var sname = r.Text(nameNode);
            // Looks only at the slots filled so far; the rest of the array is still null, and
            // reading a Name there would throw.
            if (states.Take(i).Any(s => s.Name == sname)) throw r.Error(nameNode, $"a second state is named {sname}");
            states[i] = new AnimationState(sname, (int)nameNode.Start.Line);
        }

        for (var i = 0; i < stateNodes.Count; i++)
        {
            var state = states[i];
            // The cast relies on the first pass, which put this same node through r.Map.
            var map = (YamlMappingNode)stateNodes[i];
            r.Where = "states/" + state.Name;
            r.CheckKeys(map, "state", "name", "clip", "loop", "speed", "speedParameter", "behaviours", "transitions");
            // A clip: with nothing after it counts as left out: Clip stays null and the state's
            // Length is 1.
            if (AssetYaml.Get(map, "clip") is { } clipNode && !Scalars.IsNull(clipNode))
            {
                var clipName = r.Text(clipNode);
                state.Clip = findClip(clipName) ?? throw r.Error(clipNode, $"unknown clip {clipName} (no {clipName}{ClipSuffix} under assets/Animations)");
            }
            // Options that are left out keep the defaults of AnimationState: no loop, speed 1 and
            // no speed parameter.
            if (AssetYaml.Get(map, "loop") is { } loopNode) state.Loop = r.Bool(loopNode);
            if (AssetYaml.Get(map, "speed") is { } speedNode) state.Speed = r.Float(speedNode);
            if (AssetYaml.Get(map, "speedParameter") is { } speedParameterNode)
                state.SpeedParameter = FloatParameter(r, speedParameterNode, parameters);
            if (AssetYaml.Get(map, "behaviours") is { } behavioursNode)
            {
                var types = new List<Type>();
                foreach (var b in r.Sequence(behavioursNode, "behaviours"))
                {
                    var typeName = r.Text(b);
                    // The registry comes from a function, so AnimationSystem builds it only once a
                    // state names a behaviour; machines without any do not cause that work.
                    types.Add(behaviours().Find(typeName) ?? throw r.Error(b, $"unknown state behaviour {typeName}"));
                }
                state.Behaviours = types;
            }
            if (AssetYaml.Get(map, "transitions") is { } transitionsNode)
                state.Transitions = ParseTransitions(r, transitionsNode, states, parameters);
        }

        // Without a default: the machine starts in the first state listed.
        var defaultState = 0;
        if (AssetYaml.Get(root, "default") is { } defaultStateNode)
        {
            r.Where = "default";
            var dname = r.Text(defaultStateNode);
            defaultState = Array.FindIndex(states, s => s.Name == dname);
            if (defaultState < 0) throw r.Error(defaultStateNode, $"unknown state {dname}");
        }

        StateTransition[] any = [];
        if (AssetYaml.Get(root, "anyState") is { } anyNode)
        {
            r.Where = "anyState";
            any = ParseTransitions(r, anyNode, states, parameters);
        }

        // The parameters are copied in the order they were read, so the indexes stored in states,
        // transitions and conditions stay valid in the finished machine.
        return new AnimationStateMachine(name, file, parameters.ToArray(), states, defaultState, any);
    }

    /// <summary>
    /// Serves both a state's own transitions and the anyState list, and keeps the order of the
    /// file. Every slot of states must already hold a named state, since targets are found by name
    /// and stored as indexes.
    /// </summary>
    private static StateTransition[] ParseTransitions(AssetYaml r, YamlNode node, AnimationState[] states, List<AnimationParameter> parameters)
    {
        var list = new List<StateTransition>();
        foreach (var item in r.Sequence(node, "transitions"))
        {
            var map = r.Map(item, "a transition");
            r.CheckKeys(map, "transition", "to", "trigger", "when", "exitTime");
            var toNode = r.Require(map, "to", "a transition");
            var toName = r.Text(toNode);
            var to = Array.FindIndex(states, s => s.Name == toName);
            if (to < 0) throw r.Error(toNode, $"unknown state {toName}");

            // -1 marks a transition without a trigger.
            var trigger = -1;
            if (AssetYaml.Get(map, "trigger") is { } triggerNode)
            {
                var tname = r.Text(triggerNode);
                trigger = parameters.FindIndex(p => p.Name == tname);
                // The index is tested first, so an unknown name never reaches the lookup with -1.
                // A float parameter of that name is refused as well.
                if (trigger < 0 || parameters[trigger].Kind != ParameterKind.Trigger)
                    throw r.Error(triggerNode, $"{tname} is not a trigger parameter of this machine");
            }

            var conditions = new List<TransitionCondition>();
            if (AssetYaml.Get(map, "when") is { } whenNode)
            {
                foreach (var c in r.Sequence(whenNode, "when"))
                {
                    var cmap = r.Map(c, "a condition");
                    r.CheckKeys(cmap, "condition", "parameter", "above", "below");
                    var pnode = r.Require(cmap, "parameter", "a condition");
                    var index = FloatParameter(r, pnode, parameters);
                    var above = AssetYaml.Get(cmap, "above");
                    var below = AssetYaml.Get(cmap, "below");
                    if ((above is null) == (below is null)) throw r.Error(cmap, "a condition has either above: or below:");
                    // Exactly one bound is present here, so whichever is not null gives the
                    // threshold and the flag records which it was: above: 0.5 is stored as true
                    // with 0.5.
                    conditions.Add(new TransitionCondition(index, parameters[index].Name, above is not null, r.Float(above ?? below!)));
                }
            }

            float? exitTime = null;
            if (AssetYaml.Get(map, "exitTime") is { } exitNode)
            {
                exitTime = r.Float(exitNode);
                if (exitTime < 0f) throw r.Error(exitNode, "an exit time is 0 or more");
            }

            // With none of the three, nothing would say when to take the transition. An empty
            // when: [] adds no condition and so does not count as one.
            if (trigger < 0 && conditions.Count == 0 && exitTime is null)
                throw r.Error(map, "a transition needs a trigger:, a when: or an exitTime:");
            list.Add(new StateTransition(to, trigger, conditions.ToArray(), exitTime));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Resolves the parameter named by a state's speedParameter: or by a condition to its index. A
    /// trigger of that name fails just like an unknown name, so callers can use the result without
    /// checking it.
    /// </summary>
    private static int FloatParameter(AssetYaml r, YamlNode node, List<AnimationParameter> parameters)
    {
        var pname = r.Text(node);
        var index = parameters.FindIndex(p => p.Name == pname);
        if (index < 0 || parameters[index].Kind != ParameterKind.Float)
            throw r.Error(node, $"{pname} is not a float parameter of this machine");
        return index;
    }
}
