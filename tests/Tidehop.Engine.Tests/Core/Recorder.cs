/*
 * Supplies the components other tests attach to see what the engine does. Recorder logs its hooks,
 * Spawner adds one more component from inside its own creation hook, and RoutineRunner offers
 * routines that log a step around each kind of wait. The lists they fill are public, so a test can
 * compare the exact order.
 */
using System.Collections;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal, tagged with its label.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Replace it before attaching to let several recorders write to one list; Label then tells
    /// their entries apart.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "r";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDestroyed() => Note("destroyed");
}

/// <summary>Adds a component of its own kind to a new object from inside its creation hook.</summary>
internal sealed class Spawner : Recorder
{
    public bool Spawned;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        // Ends the chain after one level: the child is created with Spawned already true, so it
        // notes its creation and spawns nothing.
        if (Spawned) return;
        var child = World!.CreateObject("spawned");
        // The fields are set before AddComponent because the creation hook reads all three.
        var r = new Spawner { Journal = Journal, Label = "child", Spawned = true };
        child.AddComponent(r);
    }
}

/// <summary>
/// Each routine notes a step before or after its wait, so Steps shows how far it got and when.
/// </summary>
internal sealed class RoutineRunner : Component
{
    public readonly List<string> Steps = new();

    public IEnumerator WaitThenNote(float seconds)
    {
        Steps.Add("begin");
        yield return new WaitForSeconds(seconds);
        // Invariant formatting gives "after 0.5" even where the culture writes a decimal comma.
        Steps.Add(FormattableString.Invariant($"after {seconds}"));
    }

    public IEnumerator FramesThenNote()
    {
        Steps.Add("f0");
        yield return null;
        Steps.Add("f1");
        yield return Wait.EndOfFrame;
        Steps.Add("eof");
    }

    public IEnumerator Nested()
    {
        Steps.Add("outer");
        // Yielding another routine waits for it to end, so "outer done" comes after the inner
        // one's last step.
        yield return WaitThenNote(0.1f);
        Steps.Add("outer done");
    }

    public IEnumerator Realtime()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        Steps.Add("real");
    }

    public IEnumerator Until(AsyncOperation op)
    {
        yield return op;
        Steps.Add("op done");
    }
}
