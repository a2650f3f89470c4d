using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>Conversions between orientation angles in degrees and quaternions.</summary>
/// <remarks>
/// Angles are pitch about x, heading about y and roll about z, applied roll first, then pitch,
/// then heading. A positive heading turns +z toward +x; a positive pitch tips +z toward -y;
/// a positive roll tips +y toward -x.
/// </remarks>
public static class Angles
{
    /// <summary>Degrees to radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Radians to degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation described by the angles (pitch, heading, roll) in degrees.</summary>
    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>The angles (pitch, heading, roll) of a rotation, each in 0..360.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        float pitch, heading, roll;
        float sinPitch = Math.Clamp(-f.Y, -1f, 1f);
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: heading and roll share one axis, so roll is taken as 0.
            pitch = MathF.Asin(sinPitch);
            heading = MathF.Atan2(-r.Z, r.X);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            heading = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(heading * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into 0 (inclusive) .. 360 (exclusive).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        // Rounding can leave a value a hair under 360 that should read as 0.
        if (a >= 359.9999f) a = 0f;
        return a;
    }
}
