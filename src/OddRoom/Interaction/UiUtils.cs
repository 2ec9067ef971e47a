using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;

namespace OddRoom.Interaction;

/// <summary>Small helpers for fitting, swapping and comparing.</summary>
public static class UiUtils
{
    /// <summary>The uniform scale that makes <paramref name="sprite"/> as wide as <paramref name="parent"/> is on screen, plus <paramref name="multiplier"/>.</summary>
    public static Vector3 FitScaleToParent(SpriteRenderer parent, Sprite sprite, float multiplier)
    {
        var s = parent.Bounds.Size.X / sprite.LocalBounds.Size.X + multiplier;
        return new Vector3(s, s, s);
    }

    /// <summary>Shows <paramref name="sprite"/> on the object's sprite renderer.</summary>
    public static void ReplaceSprite(SceneObject item, Sprite? sprite)
    {
        if (item.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
    }

    /// <summary>
    /// Compares two Euler triples after turning each negative component v into 360 - |v|; the
    /// components must then be exactly equal (0 and 360 differ; -90 and 270 match).
    /// </summary>
    public static bool AreAnglesSame(Vector3 angle1, Vector3 angle2)
    {
        var a = Normalise(angle1);
        var b = Normalise(angle2);
        return Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

        static Vector3 Normalise(Vector3 v) => new(Fix(v.X), Fix(v.Y), Fix(v.Z));
        static float Fix(float v) => v < 0 ? 360 - Math.Abs(v) : v;
        // Two not-a-number values count as the same, as the rest of the game expects.
        static bool Same(float x, float y) => x.Equals(y);
    }
}
