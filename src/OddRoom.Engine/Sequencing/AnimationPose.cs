/*
 * Mixes an animation clip's sampled values with a captured start pose and writes the result to the
 * scene objects the clip's tracks name. Capture must come before Write: it resolves each track to
 * an object and stores the starting values, and until then Write finds no targets. The target and
 * start arrays run parallel to the clip's track array, so one index means the same track in all
 * three. Read and Apply share one packing of values into a Vector4, and Blend works on that packed
 * form.
 */
using System.Numerics;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// Writes an animation clip's pose onto an object for an animation track: each animated property
/// goes from the value it had when the clip started towards the clip's value by the clip's
/// weight. Sprites and activation switch once the weight reaches one half.
/// </summary>
internal sealed class AnimationPose
{
    private readonly AnimationClip _clip;
    private readonly SequencePlayer _player;
    private readonly Target[] _targets;
    /// <summary>
    /// Values at the last Capture, packed as Read lays them out. Write blends from these and not
    /// from the object's current values, so the blend does not build on its own output from frame
    /// to frame.
    /// </summary>
    private readonly Vector4[] _start;
    private SceneObject? _root;

    public AnimationPose(AnimationClip clip, SequencePlayer player)
    {
        _clip = clip;
        _player = player;
        _targets = new Target[clip.Tracks.Length];
        _start = new Vector4[clip.Tracks.Length];
    }

    /// <summary>Finds what the clip animates under <paramref name="root"/> and remembers how it is now.</summary>
    public void Capture(SceneObject root)
    {
        // Lookups, and the warnings for failed ones, happen only when the root changes. The start
        // values below are read again on each call, so a clip entered a second time blends from
        // the pose of that moment.
        if (_root != root)
        {
            _root = root;
            for (var i = 0; i < _targets.Length; i++) _targets[i] = Bind(root, _clip.Tracks[i]);
        }
        for (var i = 0; i < _targets.Length; i++)
            if (_targets[i].Object is { } o) _start[i] = Read(o, _targets[i].Renderer, _clip.Tracks[i].Property);
    }

    public void Write(float time, float weight)
    {
        var tracks = _clip.Tracks;
        for (var i = 0; i < tracks.Length; i++)
        {
            // Skips tracks that Bind could not resolve, whose Object is null, and objects
            // destroyed since the capture.
            if (_targets[i].Object is not { IsDestroyed: false } target) continue;
            var track = tracks[i];
            var renderer = _targets[i].Renderer;
            switch (track.Property)
            {
                case ClipProperty.Sprite:
                    if (weight >= 0.5f && renderer is not null) renderer.Sprite = track.Sprites![track.KeyAt(time)];
                    break;
                case ClipProperty.Active:
                    // The sampled number is turned into a switch: an X above 0.5 means active,
                    // exactly 0.5 means inactive.
                    if (weight >= 0.5f) target.SetActive(track.Sample(time).X > 0.5f);
                    break;
                default:
                    Apply(target, renderer, track, Blend(track.Property, _start[i], track.Sample(time), weight));
                    break;
            }
        }
    }

    private static Vector4 Blend(ClipProperty property, Vector4 from, Vector4 to, float weight)
    {
        // At full weight the clip's own values, exactly.
        if (weight >= 1f) return to;
        if (property is ClipProperty.Rotation or ClipProperty.Euler)
        {
            // Turn the short way round: 350° to 10° passes 0°, not 180°.
            return new Vector4(
                from.X + ShortestTurn(from.X, to.X) * weight,
                from.Y + ShortestTurn(from.Y, to.Y) * weight,
                from.Z + ShortestTurn(from.Z, to.Z) * weight,
                0f);
        }
        return Vector4.Lerp(from, to, weight);
    }

    /// <summary>
    /// Signed angle from one heading to the other, within -180 to 180. The remainder keeps the sign
    /// of the difference and stays under 360 in size, so one correction is enough. From 350 to 10
    /// the difference is -340, which becomes 20; at weight 0.5 Blend then gives 360, the same
    /// heading as 0.
    /// </summary>
    private static float ShortestTurn(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// Packs a property's current value the way Apply unpacks it: Rotation holds only the Z angle
    /// and Alpha only the opacity, both in X. A change to one layout needs the same change in the
    /// other. Sprite and Active fall through to zero, which Write does not use, since it switches
    /// them without blending.
    /// </summary>
    private static Vector4 Read(SceneObject o, SpriteRenderer? renderer, ClipProperty property) => property switch
    {
        ClipProperty.Position => new Vector4(o.LocalPosition, 0f),
        ClipProperty.Scale => new Vector4(o.LocalScale, 0f),
        ClipProperty.Rotation => new Vector4(o.LocalEulerAngles.Z, 0f, 0f, 0f),
        ClipProperty.Euler => new Vector4(o.LocalEulerAngles, 0f),
        ClipProperty.Color when renderer is not null => new Vector4(renderer.Color.r, renderer.Color.g, renderer.Color.b, renderer.Color.a),
        ClipProperty.Alpha when renderer is not null => new Vector4(renderer.Color.a, 0f, 0f, 0f),
        _ => Vector4.Zero,
    };

    private static void Apply(SceneObject target, SpriteRenderer? renderer, ClipTrack track, Vector4 v)
    {
        switch (track.Property)
        {
            case ClipProperty.Position:
                // A track that does not write Z leaves the object's present depth alone, so other
                // code can go on changing it while the clip plays.
                target.LocalPosition = new Vector3(v.X, v.Y, track.WritesZ ? v.Z : target.LocalPosition.Z);
                break;
            case ClipProperty.Scale:
                target.LocalScale = new Vector3(v.X, v.Y, track.WritesZ ? v.Z : target.LocalScale.Z);
                break;
            case ClipProperty.Rotation:
                target.LocalEulerAngles = target.LocalEulerAngles with { Z = v.X };
                break;
            case ClipProperty.Euler:
                target.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                break;
            case ClipProperty.Color:
                if (renderer is not null) renderer.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case ClipProperty.Alpha:
                if (renderer is not null) renderer.Color = renderer.Color.WithAlpha(v.X);
                break;
        }
    }

    /// <summary>
    /// Resolves one track, or logs a warning and returns a default Target. A failed track drops out
    /// alone while the clip's other tracks still play.
    /// </summary>
    private Target Bind(SceneObject root, ClipTrack track)
    {
        var target = root.Find(track.Path);
        if (target is null)
        {
            _player.Runtime.Log.Warning($"{_player.Describe()}: the animation {_clip.Name} animates {track.Path}, which {root.Path} does not have");
            return default;
        }
        SpriteRenderer? renderer = null;
        if (track.Property is ClipProperty.Sprite or ClipProperty.Color or ClipProperty.Alpha)
        {
            renderer = target.GetComponent<SpriteRenderer>();
            if (renderer is null)
            {
                _player.Runtime.Log.Warning($"{_player.Describe()}: the animation {_clip.Name} needs a sprite renderer on {target.Path}");
                return default;
            }
        }
        return new Target(target, renderer);
    }

    private readonly record struct Target(SceneObject? Object, SpriteRenderer? Renderer);
}
