using System.Numerics;

namespace Tidehop.Game.Cameras;

/// <summary>
/// A critically damped spring: eases a point towards a goal over about <c>smoothTime</c> seconds without
/// overshooting it, carrying its velocity from one step to the next.
/// </summary>
public static class CameraSpring
{
    /// <summary>
    /// One step from <paramref name="current"/> towards <paramref name="goal"/>; <paramref name="velocity"/> is
    /// updated in place. A smoothing time of 0 is taken as 0.0001 s, which practically snaps to the goal.
    /// </summary>
    public static Vector3 Step(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float t = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / t;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var gap = current - goal;
        var m = (velocity + omega * gap) * deltaTime;
        velocity = (velocity - omega * m) * k;
        var result = goal + (gap + m) * k;
        // Passing the goal would swing back: stop on it instead.
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
