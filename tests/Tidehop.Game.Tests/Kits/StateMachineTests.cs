/*
 * Pins down the rules of the string-keyed state machine: which callbacks run, in what order, and
 * what is left after an error. The tests create states first, then transitions between them, set a
 * current state and send triggers, since a transition needs both its states and a trigger needs a
 * current one. Most callbacks only write to a shared list, so comparing that list checks both the
 * calls and their order.
 */
using Tidehop.Game.Kits;
namespace Tidehop.Game.Tests.Kits;

public class StateMachineTests
{
    private enum Mood { Calm, Angry, Scared }
    private enum Cue { Spotted, Hurt }

    /// <summary>
    /// Each state's update callback adds its name to the returned list. No current state is set, so
    /// a test has to choose one before sending triggers.
    /// </summary>
    private static (StateMachine Machine, List<string> Calls) NewMachine(params string[] names)
    {
        var machine = new StateMachine();
        var calls = new List<string>();
        foreach (var name in names) machine.CreateState(name, () => calls.Add("update " + name));
        return (machine, calls);
    }

    /// <summary>
    /// The transitions to run are those of the state held when the trigger arrives. From A, "go"
    /// moves to B and then still runs A's second transition, ending in C.
    /// </summary>
    [Fact]
    public void Every_matching_transition_runs_in_creation_order_and_the_last_decides_the_state()
    {
        var (m, calls) = NewMachine("A", "B", "C");
        m.CreateTransition("A", "B", "go", () => calls.Add("out AB " + m.CurrentState!.name), () => calls.Add("in AB " + m.CurrentState!.name));
        m.CreateTransition("A", "C", "go", () => calls.Add("out AC " + m.CurrentState!.name), () => calls.Add("in AC " + m.CurrentState!.name));
        m.CreateTransition("A", "B", "other", () => calls.Add("never"), null);
        m.SetCurrentState("A");
        m.ProcessTriggerEvent("go");
        // Each transition's callbacks see the state from before that transition.
        Assert.Equal(new[] { "out AB A", "in AB A", "out AC B", "in AC B" }, calls);
        Assert.Equal("C", m.CurrentState!.name);

        calls.Clear();
        // Triggers are matched by exact case, and C has no transitions, so neither call does
        // anything or raises an error.
        m.ProcessTriggerEvent("Go");
        m.ProcessTriggerEvent("go");
        Assert.Empty(calls);
        Assert.Equal("C", m.CurrentState.name);
    }

    [Fact]
    public void Setting_a_state_runs_no_callback_and_update_runs_only_the_current_state()
    {
        var (m, calls) = NewMachine("A", "B");
        m.CreateState("Quiet", null);
        m.CreateTransition("A", "B", "go", () => calls.Add("out"), () => calls.Add("in"));
        // Without a current state Update does nothing, unlike ProcessTriggerEvent, which raises
        // the lookup error.
        m.Update();
        Assert.Null(m.CurrentState);
        m.SetCurrentState("A");
        m.SetCurrentState("B");
        m.Update();
        // Quiet was created with a null update callback, which Update has to tolerate.
        m.SetCurrentState("Quiet");
        m.Update();
        Assert.Equal(new[] { "update B" }, calls);
    }

    [Fact]
    public void A_transition_to_itself_runs_its_callbacks_and_keeps_the_state()
    {
        var (m, calls) = NewMachine("A");
        // A combined delegate runs its parts in the order they were added, so one transition
        // yields "one", "two" and then "in".
        SMDelegate both = () => calls.Add("one");
        both += () => calls.Add("two");
        m.CreateTransition("A", "A", "poke", both, () => calls.Add("in"));
        m.SetCurrentState("A");
        var before = m.CurrentState;
        m.ProcessTriggerEvent("poke");
        Assert.Equal(new[] { "one", "two", "in" }, calls);
        Assert.Same(before, m.CurrentState);
    }

    /// <summary>
    /// An enumeration value is stored under its ToString text, so Mood.Calm and "Calm" name the
    /// same state and the two forms can be mixed on one machine.
    /// </summary>
    [Fact]
    public void Enumeration_values_name_states_and_triggers_like_their_names()
    {
        var byEnum = new StateMachine();
        var byName = new StateMachine();
        var log = new List<string>();
        foreach (var mood in Enum.GetValues<Mood>())
        {
            byEnum.CreateState(mood, () => log.Add("enum " + mood));
            byName.CreateState(mood.ToString(), () => log.Add("name " + mood));
        }
        byEnum.CreateTransition(Mood.Calm, Mood.Angry, Cue.Spotted, null, null);
        byName.CreateTransition("Calm", "Angry", "Spotted", null, null);
        byEnum.SetCurrentState(Mood.Calm);
        byName.SetCurrentState("Calm");
        byEnum.ProcessTriggerEvent(Cue.Spotted);
        // The cast picks the object overload, to show that a string passed as an object works as a
        // trigger too.
        byName.ProcessTriggerEvent((object)"Spotted");
        Assert.Equal("Angry", byEnum.CurrentState!.name);
        Assert.Equal("Angry", byName.CurrentState!.name);
        Assert.Same(byEnum.states["Angry"], byEnum.CurrentState);
        byEnum.SetCurrentState("Scared");
        Assert.Equal(Mood.Scared.ToString(), byEnum.CurrentState!.name);
    }

    [Fact]
    public void Unknown_or_taken_names_and_a_missing_current_state_raise_the_lookup_error_and_change_nothing()
    {
        var (m, _) = NewMachine("A", "B");
        // No state has been set yet, and that is checked before any question of whether the
        // trigger is known.
        Assert.Throws<StateMachineLookupException>(() => m.ProcessTriggerEvent("go"));
        Assert.Throws<StateMachineLookupException>(() => m.SetCurrentState("a"));
        Assert.Throws<StateMachineLookupException>(() => m.CreateTransition("A", "Z", "go", null, null));
        Assert.Throws<StateMachineLookupException>(() => m.CreateTransition("Z", "A", "go", null, null));
        // Kept to show that the refused second "A" did not replace the first state object.
        var first = m.states["A"];
        Assert.Throws<StateMachineLookupException>(() => m.CreateState("A", null));
        Assert.Same(first, m.states["A"]);
        Assert.Equal(2, m.states.Count);
        // Each state has its own transition list from its creation; the failed calls with "Z" at
        // either end must leave these lists empty.
        Assert.All(m.transitions.Values, list => Assert.Empty(list));
        Assert.Null(m.CurrentState);

        // The casts choose the object overloads, where null gives ArgumentNullException instead of
        // the lookup error.
        Assert.Throws<ArgumentNullException>(() => m.CreateState((object)null!, null));
        Assert.Throws<ArgumentNullException>(() => m.CreateTransition("A", "B", (object)null!, null, null));
        Assert.Equal(2, m.states.Count);
        Assert.Empty(m.transitions[first]);
    }

    /// <summary>
    /// Each transition takes effect before the next one starts. The first keeps A, the second moves
    /// to B, and the third throws in its first callback, so B remains and C is not entered.
    /// </summary>
    [Fact]
    public void A_failing_callback_stops_that_transition_but_keeps_the_ones_before_it()
    {
        var (m, _) = NewMachine("A", "B", "C");
        m.CreateTransition("A", "A", "go", null, null);
        m.CreateTransition("A", "B", "go", null, null);
        m.CreateTransition("A", "C", "go", () => throw new InvalidOperationException("boom"), null);
        m.SetCurrentState("A");
        Assert.Throws<InvalidOperationException>(() => m.ProcessTriggerEvent("go"));
        Assert.Equal("B", m.CurrentState!.name);
    }
}
