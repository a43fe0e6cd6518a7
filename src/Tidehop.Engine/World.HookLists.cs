using Tidehop.Engine.Objects;

namespace Tidehop.Engine;

/// <summary>
/// The per-frame hook lists. Each holds started components in the order they started; a component that is found
/// inactive or disabled when its phase runs leaves the list at the end of that phase (pooled objects wait in the
/// pool without being visited every frame) and goes back to its place, by start order, when it is enabled again.
/// A component that comes back while its list is being run is visited in this run exactly when its place lies
/// ahead of the running hook, as if it had never left.
/// </summary>
public sealed partial class World
{
    internal sealed class HookList(HookMask mask)
    {
        public readonly HookMask Mask = mask;
        /// <summary>The entries, <see cref="Count"/> of them: a bare array, read with one bounds check an entry.</summary>
        public Component[] Items = new Component[16];
        public int Count;
        /// <summary>The place being run, or -1 between runs.</summary>
        public int Cursor = -1;
        /// <summary>Set when an entry was found not running: the list is compacted when the run ends.</summary>
        public bool Holes;
    }

    private readonly HookList updateHooks = new(HookMask.Update);
    private readonly HookList fixedHooks = new(HookMask.FixedUpdate);
    private readonly HookList lateHooks = new(HookMask.LateUpdate);
    private int nextRunOrder;

    /// <summary>Components that a hook list visits in the current frame loop (for the benchmarks and tests).</summary>
    internal int HookListCount(HookMask mask) => mask switch
    {
        HookMask.Update => updateHooks.Count,
        HookMask.FixedUpdate => fixedHooks.Count,
        HookMask.LateUpdate => lateHooks.Count,
        _ => 0,
    };

    /// <summary>A component has just started: it joins the end of each list of a hook it overrides.</summary>
    private void JoinHookLists(Component c)
    {
        c.RunOrder = nextRunOrder++;
        if ((c.Hooks & HookMask.Update) != 0) Append(updateHooks, c);
        if ((c.Hooks & HookMask.FixedUpdate) != 0) Append(fixedHooks, c);
        if ((c.Hooks & HookMask.LateUpdate) != 0) Append(lateHooks, c);
    }

    /// <summary>A started component was enabled (or its object activated): back into any list it left.</summary>
    private void RejoinHookLists(Component c)
    {
        if (!c.IsStarted) return;
        var missing = c.Hooks & ~c.InHookLists;
        if ((missing & HookMask.Update) != 0) Insert(updateHooks, c);
        if ((missing & HookMask.FixedUpdate) != 0) Insert(fixedHooks, c);
        if ((missing & HookMask.LateUpdate) != 0) Insert(lateHooks, c);
    }

    private static void Append(HookList list, Component c)
    {
        if (list.Count == list.Items.Length) Array.Resize(ref list.Items, list.Items.Length * 2);
        list.Items[list.Count++] = c;
        c.InHookLists |= list.Mask;
    }

    private static void Insert(HookList list, Component c)
    {
        var items = list.Items;
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid].RunOrder < c.RunOrder) lo = mid + 1; else hi = mid;
        }
        if (list.Count == items.Length) Array.Resize(ref list.Items, items.Length * 2);
        Array.Copy(list.Items, lo, list.Items, lo + 1, list.Count - lo);
        list.Items[lo] = c;
        list.Count++;
        c.InHookLists |= list.Mask;
        // Inserted before the running entry: the run goes on from the same entry.
        if (list.Cursor >= 0 && lo <= list.Cursor) list.Cursor++;
    }

    private interface IHookCall { void Call(Component c); }
    private readonly struct UpdateCall : IHookCall { public void Call(Component c) => c.OnUpdate(); }
    private readonly struct FixedUpdateCall : IHookCall { public void Call(Component c) => c.OnFixedUpdate(); }
    private readonly struct LateUpdateCall : IHookCall { public void Call(Component c) => c.OnLateUpdate(); }

    /// <summary>Runs one hook of every running component in <paramref name="list"/>, in start order.</summary>
    private void RunPhase<THook>(HookList list) where THook : struct, IHookCall
    {
        // The place is kept in a local between hooks and handed to the list only around a call: a hook may wake
        // a component, which is inserted (moving the running entry's place on) and may grow the array, so the
        // place, the array and the count are read again after every call.
        int at = 0;
        try
        {
            for (; at < list.Count; at++)
            {
                var c = list.Items[at];
                if (!c.Running) { list.Holes = true; continue; }
                list.Cursor = at;
                try { default(THook).Call(c); }
                // The entry at the list's place is the one that threw (wakes inside its hook move the place with
                // it). Read from the list rather than kept: the entry in hand then need not stay in memory
                // across every call for the handler's sake.
                catch (Exception e) { ReportHookException(e, list.Items[list.Cursor], list.Mask.ToString()); }
                at = list.Cursor;
            }
        }
        finally { list.Cursor = -1; }
        if (list.Holes) Compact(list);
    }

    /// <summary>Drops the entries that are not running; one enabled again since it was found is kept.</summary>
    private static void Compact(HookList list)
    {
        var items = list.Items;
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var c = items[read];
            if (c.Running) items[write++] = c;
            else c.InHookLists &= ~list.Mask;
        }
        Array.Clear(items, write, list.Count - write); // no reference kept to a component that left
        list.Count = write;
        list.Holes = false;
    }

    private void MarkHoles(Component c)
    {
        if ((c.Hooks & HookMask.Update) != 0) updateHooks.Holes = true;
        if ((c.Hooks & HookMask.FixedUpdate) != 0) fixedHooks.Holes = true;
        if ((c.Hooks & HookMask.LateUpdate) != 0) lateHooks.Holes = true;
    }
}
