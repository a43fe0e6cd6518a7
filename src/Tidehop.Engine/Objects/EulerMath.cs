using System.Numerics;

namespace Tidehop.Engine.Objects;

/// <summary>
/// Euler angle helpers. A rotation from Euler angles (x, y, z) in degrees rotates by z about the z axis, then
/// by x about the x axis, then by y about the y axis.
/// </summary>
public static class EulerMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation by z, then x, then y degrees (composed as qy · qx · qz).</summary>
    public static Quaternion FromEuler(float x, float y, float z)
    {
        // Turns of +0 about x and y are the identity quaternion exactly, and so is their product: a turn in the
        // plane (nearly every turn in the game) skips their sines and cosines and gives the same bits.
        if (BitConverter.SingleToInt32Bits(x) == 0 && BitConverter.SingleToInt32Bits(y) == 0)
            return Quaternion.Normalize(Quaternion.Identity * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad));
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>
    /// The rotation <see cref="FromEuler(float, float, float)"/> gives for (0, 0, <paramref name="z"/>), bit for bit
    /// (signed zeros included), without computing the x and y turns: for per-frame sways in the plane.
    /// </summary>
    public static Quaternion FromZ(float z) => FromEuler(0f, 0f, z);

    /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="FromEuler(Vector3)"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Matrix elements of the rotation (column-vector convention) needed for the z-x-y decomposition.
        float m12 = 2f * (q.Y * q.Z - q.W * q.X);   // -sin(x)
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Gimbal lock: fold the whole turn into y.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    /// <summary>Angle wrapped into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        if (degrees >= 360f - 1e-4f) degrees = 0f;
        return degrees;
    }

    /// <summary>A rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Signed angle in degrees from a to b, shortest way.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
