/*
 * Steps iterator-based routines frame by frame for the components that own them. Start takes a
 * runner from the pool, or makes one, and Advance drives its body until a yielded value sets a
 * wait or the body ends. ResumeFrame and ResumeEndOfFrame then compare those waits with the
 * world's clock and advance the runners that are due. Ending a runner only marks it inactive;
 * Compact, the last step of both passes, removes and pools it, so indexes stay valid while a loop
 * walks the list.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Loop;

/// <summary>A handle to a started routine; stale once the routine ends.</summary>
public readonly struct RoutineHandle
{
    internal readonly RoutineScheduler.Routine? Routine;
    /// <summary>
    /// Copied when the routine starts. End raises the runner's own number, so a handle holding 4
    /// stops matching once the runner is at 5, even after another routine reuses it.
    /// </summary>
    internal readonly int Generation;

    internal RoutineHandle(RoutineScheduler.Routine routine) { Routine = routine; Generation = routine.Generation; }

    /// <summary>True while the routine has not ended or been stopped.</summary>
    public bool IsRunning => Routine != null && Routine.Generation == Generation && Routine.Active;
}

/// <summary>
/// Runs routines: iterators owned by a component that yield waits. A routine runs at once up to its first wait,
/// then resumes after the frame hooks (or after drawing, for end-of-frame waits). Routines end when their
/// component or its object is destroyed or the object is deactivated. Runners are pooled.
/// </summary>
public sealed class RoutineScheduler
{
    internal enum WaitKind : byte { NextFrame, ScaledTime, UnscaledTime, EndOfFrame, Operation, Condition }

    internal sealed class Routine
    {
        public Component Owner = null!;
        /// <summary>
        /// Innermost iterator last: a yielded iterator is pushed here and runs to its end before
        /// the one that yielded it goes on.
        /// </summary>
        public readonly List<IEnumerator> Stack = new(2);
        public WaitKind Kind;
        /// <summary>
        /// Seconds on the scaled or unscaled clock, depending on Kind; not used by the other waits.
        /// </summary>
        public double WakeTime;
        public AsyncOperation? Operation;
        public Func<bool>? Condition;
        /// <summary>
        /// Earliest frame in which ResumeFrame may resume this routine.
        /// </summary>
        public int ReadyFrame;
        /// <summary>
        /// Raised by End and not reset on reuse, since old handles are told apart by it.
        /// </summary>
        public int Generation;
        public bool Active;
        public string? MethodName;
    }

    private static readonly Services.TypeNameCache<MethodInfo?> methodCache = new();

    private readonly World world;
    private readonly List<Routine> running = new();
    private readonly Stack<Routine> pool = new();
    private bool needsCompaction;

    internal RoutineScheduler(World world) { this.world = world; }

    /// <summary>Routines currently running.</summary>
    public int Count { get { int n = 0; foreach (var r in running) if (r.Active) n++; return n; } }

    public RoutineHandle Start(Component owner, IEnumerator body, string? methodName = null)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            world.Log.Warning($"Routine couldn't be started because the object '{owner.SceneObject.Name}' is inactive or destroyed.");
            return default;
        }
        var routine = pool.Count > 0 ? pool.Pop() : new Routine();
        routine.Owner = owner;
        routine.Active = true;
        // Paired with the decrement in End. The count is per object, not per component; StopAll
        // and StopAllOn skip their search when it is 0.
        owner.SceneObject.RunningRoutines++;
        routine.MethodName = methodName;
        routine.Stack.Clear();
        routine.Stack.Add(body);
        running.Add(routine);
        // Taken before Advance, because the body may finish at once. A handle made afterwards
        // would carry the raised generation and match the next routine to use this runner.
        var handle = new RoutineHandle(routine);
        Advance(routine);
        return handle;
    }

    /// <summary>Starts the method <paramref name="methodName"/> of the owner (returning an enumerator, taking zero or one argument).</summary>
    public RoutineHandle Start(Component owner, string methodName, object? argument)
    {
        var method = methodCache.GetOrAdd(owner.GetType(), methodName, static (type, name) => FindRoutineMethod(type, name));
        if (method == null)
        {
            world.Log.Error($"Routine '{methodName}' couldn't be started: {owner.GetType().Name} has no such method returning an enumerator.");
            return default;
        }
        // A method without parameters ignores the argument; one with a parameter receives it even
        // when it is null.
        var args = method.GetParameters().Length == 0 ? null : new[] { argument };
        IEnumerator body;
        // Reflection wraps an exception thrown by the method, so the inner message is the useful
        // one.
        try { body = (IEnumerator)method.Invoke(owner, args)!; }
        catch (Exception e) { world.Log.Error($"Routine '{methodName}' failed to start: {e.InnerException?.Message ?? e.Message}"); return default; }
        return Start(owner, body, methodName);
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) End(handle.Routine!);
    }

    public void StopByName(Component owner, string methodName)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            // Only routines started with a method name can match; the others hold null.
            if (r.Active && r.Owner == owner && r.MethodName == methodName) End(r);
        }
    }

    public void StopAll(Component owner)
    {
        if (owner.SceneObject.RunningRoutines == 0) return;
        for (int i = 0; i < running.Count; i++)
            if (running[i].Active && running[i].Owner == owner) End(running[i]);
    }

    internal void StopAllOn(SceneObject obj)
    {
        // Deactivating a pooled object runs this for it and each of its children: most own no routine.
        if (obj.RunningRoutines == 0) return;
        for (int i = 0; i < running.Count; i++)
            if (running[i].Active && running[i].Owner.SceneObject == obj) End(running[i]);
    }

    /// <summary>Resumes every routine whose wait is over, except end-of-frame waits. Runs once per frame after the frame hooks.</summary>
    internal void ResumeFrame()
    {
        var clock = world.Clock;
        int frame = clock.FrameCount;
        int count = running.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            // Keeps a routine that set its wait earlier in this frame from resuming again in the
            // same frame.
            if (!r.Active || r.ReadyFrame > frame) continue;
            if (!OwnerAlive(r)) { End(r); continue; }
            bool ready = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.ScaledTime => clock.TimeSeconds + 1e-6 >= r.WakeTime,
                WaitKind.UnscaledTime => clock.UnscaledTimeSeconds + 1e-6 >= r.WakeTime,
                WaitKind.Operation => r.Operation!.IsDone,
                WaitKind.Condition => SafeCondition(r),
                _ => false,
            };
            if (ready) Advance(r);
        }
        Compact();
    }

    /// <summary>Resumes routines waiting for the end of the frame. Runs after drawing.</summary>
    internal void ResumeEndOfFrame()
    {
        // A routine that starts or renews an end-of-frame wait during this pass is not visited
        // again until the next frame's pass.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.Active || r.Kind != WaitKind.EndOfFrame) continue;
            if (!OwnerAlive(r)) { End(r); continue; }
            Advance(r);
        }
        Compact();
    }

    private static bool OwnerAlive(Routine r) => !r.Owner.IsDestroyed && r.Owner.SceneObject.ActiveInHierarchy && !r.Owner.SceneObject.IsDestroyed;

    private bool SafeCondition(Routine r)
    {
        // A condition that throws ends its routine and counts as not ready, so the pass carries on
        // with the others.
        try { return r.Condition!(); }
        catch (Exception e) { world.ReportHookException(e, r.Owner, "routine condition"); End(r); return false; }
    }

    private void Advance(Routine r)
    {
        var clock = world.Clock;
        while (r.Active)
        {
            var top = r.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer iterators
                // don't get to handle it.
                world.ReportHookException(e, r.Owner, "routine");
                End(r);
                return;
            }
            // End has already cleared the stack here, so popping it below would fail.
            if (!r.Active) return; // stopped from inside its own body
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0) { End(r); return; }
                continue; // the outer routine goes on in the same frame
            }
            r.Operation = null;
            r.Condition = null;
            // Even a zero-second wait or an operation that is already done resumes no earlier than
            // the next frame.
            r.ReadyFrame = clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame; return;
                case WaitForSeconds s:
                    r.Kind = WaitKind.ScaledTime; r.WakeTime = clock.TimeSeconds + s.Seconds; return;
                case WaitForSecondsRealtime s:
                    r.Kind = WaitKind.UnscaledTime; r.WakeTime = clock.UnscaledTimeSeconds + s.Seconds; return;
                case WaitForEndOfFrame:
                    r.Kind = WaitKind.EndOfFrame; r.ReadyFrame = clock.FrameCount; return;
                case AsyncOperation op:
                    r.Kind = WaitKind.Operation; r.Operation = op; return;
                case WaitUntil until:
                    r.Kind = WaitKind.Condition; r.Condition = until.Condition; return;
                case IEnumerator nested:
                    // The nested iterator takes its first step in this same call, without losing a
                    // frame.
                    r.Stack.Add(nested); continue;
                default:
                    r.Kind = WaitKind.NextFrame; return;
            }
        }
    }

    private void End(Routine r)
    {
        // Makes a second End harmless, so the object's count drops only once per routine.
        if (!r.Active) return;
        r.Active = false;
        r.Owner.SceneObject.RunningRoutines--;
        r.Generation++;
        r.Stack.Clear();
        r.Operation = null;
        r.Condition = null;
        needsCompaction = true;
    }

    private void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        int write = 0;
        // Shifts active routines forward in place and keeps their start order, which is also the
        // resume order. With A, an ended B and C, C moves to index 1, write ends at 2 and one
        // trailing entry is cut.
        for (int read = 0; read < running.Count; read++)
        {
            var r = running[read];
            if (r.Active) running[write++] = r;
            else { r.Owner = null!; pool.Push(r); }
        }
        running.RemoveRange(write, running.Count - write);
    }

    private static MethodInfo? FindRoutineMethod(Type type, string name)
    {
        // Searches each class separately from the most derived up, because reflection on a derived
        // type does not return private methods of its bases. The nearest match wins.
        for (var t = type; t != null; t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1) return m;
        return null;
    }
}
