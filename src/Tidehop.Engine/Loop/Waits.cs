namespace Tidehop.Engine.Loop;

/// <summary>
/// Yield a <see cref="WaitForSeconds"/> from a routine to resume once that many seconds of scaled game time have
/// passed. The wake-up time is taken when the wait is yielded, so one instance can be kept and yielded again.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; set; }
}

/// <summary>Resumes after that many seconds of unscaled time (runs on while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; set; }
}

/// <summary>Resumes after the frame has been drawn, before end-of-frame destruction.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the wait has no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame at which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>
/// What a routine may yield: null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, an <see cref="AsyncOperation"/> (until done), or
/// another enumerator (run to its end first).
/// </summary>
public static class Wait
{
    public static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;
}
