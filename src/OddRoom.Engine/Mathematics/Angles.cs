using System.Numerics;

namespace OddRoom.Engine.Mathematics;

/// <summary>Euler-angle helpers. Rotations are kept as Euler angles in degrees.</summary>
public static class Angles
{
    /// <summary>
    /// Brings an angle into [0, 360). Values already inside are returned unchanged, bit for bit,
    /// so an angle that was set is read back exactly.
    /// </summary>
    public static float Normalize(float degrees)
    {
        if (degrees >= 0f && degrees < 360f) return degrees;
        if (float.IsNaN(degrees) || float.IsInfinity(degrees)) return degrees;
        var r = degrees % 360f;
        if (r < 0f) r += 360f;
        // -1e-9 % 360 + 360 rounds to 360 in float; keep the half-open range.
        return r >= 360f ? 0f : r;
    }

    public static Vector3 Normalize(Vector3 euler) => new(Normalize(euler.X), Normalize(euler.Y), Normalize(euler.Z));

    /// <summary>The rotation of Euler angles applied z first, then x, then y (the usual 2D-friendly order).</summary>
    public static Quaternion ToQuaternion(Vector3 eulerDegrees)
    {
        var d = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, eulerDegrees.X * d);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, eulerDegrees.Y * d);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, eulerDegrees.Z * d);
        // Applied to a vector: z, then x, then y.
        return qy * qx * qz;
    }

    /// <summary>Euler angles (degrees, each in [0, 360)) of a rotation built by <see cref="ToQuaternion"/>.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector convention of System.Numerics: m.M32 is the y of the rotated z axis... use the
        // standard decomposition for R = Ry * Rx * Rz.
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Gimbal lock: fold y into z.
            x = MathF.Asin(sinX);
            y = 0f;
            z = MathF.Atan2(-m.M21, m.M11);
        }
        var r = 180f / MathF.PI;
        return Normalize(new Vector3(x * r, y * r, z * r));
    }
}
