using System.Numerics;

namespace Tidehop.Game.Cameras;

/// <summary>Linear blends with the factor clamped to 0..1, as the framers use them.</summary>
internal static class FramerMath
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
