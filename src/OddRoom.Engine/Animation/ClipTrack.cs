using System.Numerics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Animation;

/// <summary>
/// One animated property of one object of a clip: key times in ascending order and a value per
/// key. Numbers interpolate linearly between keys; sprites and activation step (a key holds until
/// the next). Before the first key the first value holds, after the last the last.
/// </summary>
internal sealed class ClipTrack
{
    public ClipTrack(string path, ClipProperty property, float[] times, Vector4[] values, Sprite?[]? sprites, bool writesZ)
    {
        Path = path;
        Property = property;
        Times = times;
        Values = values;
        Sprites = sprites;
        WritesZ = writesZ;
    }

    /// <summary>The target, relative to the animator's object ("" is the object itself).</summary>
    public string Path { get; }

    public ClipProperty Property { get; }

    public float[] Times { get; }

    /// <summary>Numbers per key: xyz for vectors, rgba for colours, x for angles, alpha and activation (1 on).</summary>
    public Vector4[] Values { get; }

    /// <summary>Sprites per key, for sprite tracks.</summary>
    public Sprite?[]? Sprites { get; }

    /// <summary>False when the file gave only x and y: z is then left as it is.</summary>
    public bool WritesZ { get; }

    public float LastTime => Times[^1];

    public bool Steps => Property is ClipProperty.Sprite or ClipProperty.Active;

    /// <summary>The index of the last key at or before <paramref name="time"/> (0 before the first key).</summary>
    public int KeyAt(float time)
    {
        var times = Times;
        if (time <= times[0]) return 0;
        // Binary search: the last index whose time is <= time.
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The interpolated numbers at <paramref name="time"/>.</summary>
    public Vector4 Sample(float time)
    {
        var i = KeyAt(time);
        if (Steps || i == Times.Length - 1 || time <= Times[0]) return Values[i];
        var t0 = Times[i];
        var t1 = Times[i + 1];
        var f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        return Vector4.Lerp(Values[i], Values[i + 1], f);
    }
}
