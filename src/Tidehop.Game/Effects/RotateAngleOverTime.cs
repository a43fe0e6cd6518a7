using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Effects;

/// <summary>
/// Swings its object between two poses given as Euler angles in degrees, along a sine: the first frame shows the
/// halfway pose, and one full swing takes 2π / <see cref="speed"/> seconds of game time.
/// </summary>
public sealed class RotateAngleOverTime : Component
{
    public Vector3 startAngle;
    public Vector3 endAngle;

    /// <summary>Angular frequency of the swing in radians per second.</summary>
    public float speed;

    /// <summary>Swing the local rotation (true) or the world rotation (false).</summary>
    public bool local;

    private float timer;
    private Quaternion start = Quaternion.Identity;
    private Quaternion end = Quaternion.Identity;

    protected override void OnStart()
    {
        start = EulerMath.FromEuler(startAngle);
        end = EulerMath.FromEuler(endAngle);
    }

    protected override void OnUpdate()
    {
        float t = MathF.Sin(timer * speed) * 0.5f + 0.5f;
        // Quaternion.Lerp blends component-wise and normalises the result.
        var pose = Quaternion.Lerp(start, end, t);
        if (local) Transform.LocalRotation = pose;
        else Transform.Rotation = pose;
        timer += Clock.DeltaTime;
    }
}
