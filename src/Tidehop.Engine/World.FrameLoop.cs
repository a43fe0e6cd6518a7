using Tidehop.Engine.Objects;

namespace Tidehop.Engine;

/// <summary>The frame loop: fixed steps, the per-frame hook phases, first-frame hooks and the end-of-frame destruction flush.</summary>
public sealed partial class World
{
    private List<Component> startQueue = new();
    private List<Component> startQueueSpare = new();

    /// <summary>Most fixed steps one frame may run; the rest of the time is dropped and <see cref="GameClock.RunningSlowly"/> is set.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 20;

    /// <summary>
    /// Runs one frame of <paramref name="unscaledSeconds"/>: main-thread queue, scene loads, systems' frame
    /// start (input), fixed steps (components, then physics and contacts), first-frame hooks, frame hooks,
    /// routines, after-frame hooks, systems' frame end, drawing, end-of-frame routines, then destruction (and after
    /// the first frame, the work held for it is queued for the next one's start).
    /// </summary>
    public void Step(float unscaledSeconds)
    {
        current = this;
        MainThread.Drain(reportMainThreadError);
        Scenes.ProcessPending();
        Clock.BeginFrame(unscaledSeconds);
        RunFrameStartSystems();

        FlushStarts();
        RunFixedSteps();
        FlushStarts();

        RunPhase<UpdateCall>(updateHooks);
        Routines.ResumeFrame();
        RunPhase<LateUpdateCall>(lateHooks);
        RunFrameEndSystems();

        if (Draw != null)
        {
            IsDrawing = true;
            try { Draw(this); }
            finally { IsDrawing = false; }
        }
        Routines.ResumeEndOfFrame();
        FlushDestroys();
        if (afterFirstFrame != null) ReleaseAfterFirstFrame();
    }

    private void RunFixedSteps()
    {
        float step = Clock.FixedDeltaTime;
        if (step <= 0f) return;
        int steps = 0;
        Clock.RunningSlowly = false;
        while (Clock.FixedAccumulator >= step - 1e-7)
        {
            if (steps == MaxFixedStepsPerFrame) { Clock.FixedAccumulator = 0; Clock.RunningSlowly = true; break; }
            Clock.InFixedStep = true;
            try
            {
                RunPhase<FixedUpdateCall>(fixedHooks);
                RunFixedStepSystems(step);
            }
            finally { Clock.InFixedStep = false; }
            Clock.AdvanceFixed();
            Clock.FixedAccumulator -= step;
            steps++;
        }
        if (Clock.FixedAccumulator < 0) Clock.FixedAccumulator = 0;
    }

    // Systems call game code (a button's click, a trigger hook, a slider's change): an exception there is
    // reported like a hook's and the other systems still run.
    private void RunFrameStartSystems()
    {
        var list = frameStartSystems;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].OnFrameStart(this); }
            catch (Exception e) { ReportHookException(e, null, list[i].GetType().Name); }
        }
    }

    private void RunFixedStepSystems(float stepSeconds)
    {
        var list = fixedStepSystems;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].OnFixedStep(this, stepSeconds); }
            catch (Exception e) { ReportHookException(e, null, list[i].GetType().Name); }
        }
    }

    private void RunFrameEndSystems()
    {
        var list = frameEndSystems;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].OnFrameEnd(this); }
            catch (Exception e) { ReportHookException(e, null, list[i].GetType().Name); }
        }
    }

    /// <summary>Runs the first-frame hook of every component waiting for it; components created meanwhile wait for the next flush.</summary>
    private void FlushStarts()
    {
        if (startQueue.Count == 0) return;
        var work = startQueue;
        startQueue = startQueueSpare;
        startQueueSpare = work;
        for (int i = 0; i < work.Count; i++)
        {
            var c = work[i];
            c.InStartQueue = false;
            if (c.IsDestroyed || c.IsStarted) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when it is enabled
            c.State = ComponentState.Started;
            JoinHookLists(c);
            if ((c.Hooks & HookMask.Start) != 0) Call(c, static x => x.OnStart(), "first-frame hook");
        }
        work.Clear();
    }

    private void FlushDestroys()
    {
        if (componentDestroyQueue.Count > 0)
        {
            componentDestroyWork.Clear();
            componentDestroyWork.AddRange(componentDestroyQueue);
            componentDestroyQueue.Clear();
            foreach (var c in componentDestroyWork) DestroyImmediate(c);
            componentDestroyWork.Clear();
        }
        // Destruction hooks may destroy more; those go in the same flush.
        while (destroyQueue.Count > 0)
        {
            destroyWork.Clear();
            destroyWork.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in destroyWork) DestroyImmediate(obj);
            destroyWork.Clear();
        }
    }
}
