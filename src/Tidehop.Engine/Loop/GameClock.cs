namespace Tidehop.Engine.Loop;

/// <summary>
/// Time as the frame loop sees it: scaled game time (stops at time scale 0), unscaled time, the fixed physics
/// step and the frame count. The loop advances it; nothing here reads the wall clock, so tests step it exactly.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Scale applied to game time; 0 stops fixed steps, scaled waits and scaled frame time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Seconds of one fixed physics step (0.02 by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame time the loop accepts; a slower frame is counted as this long so it cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the host aims for; -1 for as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Scaled seconds of this frame (the fixed step while a fixed step runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time in seconds since start (the fixed time while a fixed step runs).</summary>
    public float Time => InFixedStep ? (float)FixedTimeSeconds : (float)TimeSeconds;

    public double TimeSeconds { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeSeconds;

    public double UnscaledTimeSeconds { get; private set; }

    /// <summary>Game time reached by the fixed steps run so far.</summary>
    public double FixedTimeSeconds { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>True while a fixed step (and its contacts) runs.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>True when the last frame needed more fixed steps than the cap allowed.</summary>
    public bool RunningSlowly { get; internal set; }

    internal double FixedAccumulator;

    /// <summary>Starts a frame of <paramref name="unscaledSeconds"/> of real time.</summary>
    internal void BeginFrame(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f) unscaledSeconds = 0f;
        float clamped = MathF.Min(unscaledSeconds, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTimeSeconds += unscaledSeconds;
        FrameDeltaTime = clamped * timeScale;
        TimeSeconds += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed() => FixedTimeSeconds += FixedDeltaTime;
}
