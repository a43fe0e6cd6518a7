namespace Tidehop.Game.Race;

/// <summary>
/// A world service for looking at the race further on (the command line's <c>--race-distance</c>, benchmarks,
/// tests): the race scene starts its dolphin, camera and track at <see cref="distance"/> metres, with the speed
/// a race has there. Nothing else about the race changes; without the service races start at 0.
/// </summary>
public sealed class RaceStartOptions
{
    public float distance;

    /// <summary>The dolphin's speed after swimming <paramref name="metres"/> from <paramref name="startSpeed"/>,
    /// rising by <paramref name="increment"/> a second: from d = v0·t + a·t²/2.</summary>
    public static float SpeedAt(float metres, float startSpeed, float increment)
    {
        if (increment <= 0f) return startSpeed;
        return MathF.Sqrt(startSpeed * startSpeed + 2f * increment * MathF.Max(0f, metres));
    }
}
