namespace Tidehop.Engine;

/// <summary>Start-up work held until the world's first frame has been drawn.</summary>
public sealed partial class World
{
    private List<Action>? afterFirstFrame = new();

    /// <summary>
    /// Runs <paramref name="work"/> on the frame thread at the start of the frame after the first one (with the
    /// main-thread queue), so start-up work that the first picture does not need leaves it sooner. Once the first
    /// frame has run, the work simply waits for the next frame's start. Call on the frame thread.
    /// </summary>
    public void AfterFirstFrame(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (afterFirstFrame != null) afterFirstFrame.Add(work);
        else MainThread.Post(work);
    }

    // At the end of the first frame, after its drawing: what was held goes to the next frame's start, in order.
    private void ReleaseAfterFirstFrame()
    {
        var held = afterFirstFrame!;
        afterFirstFrame = null;
        foreach (var work in held) MainThread.Post(work);
    }
}
