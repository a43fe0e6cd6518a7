namespace Tidehop.Game.Kits;

/// <summary>A state machine callback: no arguments, no result. One value may combine several callbacks.</summary>
public delegate void SMDelegate();

/// <summary>The error a <see cref="StateMachine"/> raises for a name it cannot use: unknown, taken, or no current state.</summary>
public sealed class StateMachineLookupException : KeyNotFoundException
{
    public StateMachineLookupException(string message) : base(message) { }
}

/// <summary>A named state with an optional callback run on every update while it is current.</summary>
public sealed class State
{
    public SMDelegate? onUpdate;
    public string name;

    public State(string name) { this.name = name; }

    public void Update() => onUpdate?.Invoke();
}

/// <summary>A move from <see cref="source"/> to <see cref="target"/> fired by <see cref="triggerAction"/>, with exit and entry callbacks.</summary>
public sealed class Transition
{
    public SMDelegate? onTransiteIn;
    public SMDelegate? onTransiteOut;
    public string triggerAction;
    public State source;
    public State target;

    /// <summary>Note the order: the exit callback comes before the entry callback here.</summary>
    public Transition(State source, State target, string triggerAction, SMDelegate? onTransiteOut, SMDelegate? onTransiteIn)
    {
        this.source = source;
        this.target = target;
        this.triggerAction = triggerAction;
        this.onTransiteOut = onTransiteOut;
        this.onTransiteIn = onTransiteIn;
    }

    /// <summary>Runs the exit callback, then the entry callback.</summary>
    public void Execute()
    {
        onTransiteOut?.Invoke();
        onTransiteIn?.Invoke();
    }
}

/// <summary>
/// A small state machine built by code and driven by its owner: <see cref="Update"/> every frame runs the current
/// state's callback, <see cref="ProcessTriggerEvent(string)"/> fires the current state's transitions with that
/// trigger. States and triggers are named by strings; the any-value forms take their value's text, so an
/// enumeration value names the state or trigger of its own name. Names are exact and case-sensitive. Unknown
/// names raise a <see cref="StateMachineLookupException"/> and leave the machine as it was.
/// </summary>
public sealed class StateMachine
{
    public readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    public readonly Dictionary<State, List<Transition>> transitions = new(ReferenceEqualityComparer.Instance);
    private State? currentState;

    public State? CurrentState => currentState;

    /// <summary>Runs the current state's update callback, if there is a current state and it has one. Never changes state.</summary>
    public void Update() => currentState?.Update();

    /// <summary>Makes the state named <paramref name="name"/> current without running any callback.</summary>
    public void SetCurrentState(string name) => currentState = Lookup(name);

    public void SetCurrentState(object state) => SetCurrentState(Text(state, nameof(state)));

    /// <summary>
    /// Fires every transition of the current state whose trigger is <paramref name="triggerName"/>, in creation
    /// order: exit callback, entry callback (both still see the old state as current), then the target becomes
    /// current. The last matching transition decides the final state; no match changes nothing.
    /// </summary>
    public void ProcessTriggerEvent(string triggerName)
    {
        var state = currentState ?? throw new StateMachineLookupException(
            $"State machine: no current state to process trigger \"{triggerName}\"; call SetCurrentState first");
        var list = transitions[state];
        // Transitions added from inside a callback are not walked in this call.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var transition = list[i];
            if (!string.Equals(transition.triggerAction, triggerName, StringComparison.Ordinal)) continue;
            transition.Execute();
            currentState = transition.target;
        }
    }

    public void ProcessTriggerEvent(object triggerName) => ProcessTriggerEvent(Text(triggerName, nameof(triggerName)));

    /// <summary>Adds a state named <paramref name="name"/> with its update callback; it does not become current.</summary>
    public void CreateState(string name, SMDelegate? onUpdateDelegate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (states.ContainsKey(name)) throw new StateMachineLookupException($"State machine: a state named \"{name}\" already exists");
        var state = new State(name) { onUpdate = onUpdateDelegate };
        states.Add(name, state);
        transitions.Add(state, new List<Transition>());
    }

    public void CreateState(object name, SMDelegate? onUpdateDelegate) => CreateState(Text(name, nameof(name)), onUpdateDelegate);

    /// <summary>Adds a transition from <paramref name="source"/> to <paramref name="target"/> under <paramref name="triggerEvent"/>, after the source's other transitions.</summary>
    public void CreateTransition(string source, string target, string triggerEvent, SMDelegate? onTransiteOut, SMDelegate? onTransiteIn)
    {
        var from = Lookup(source);
        var to = Lookup(target);
        transitions[from].Add(new Transition(from, to, triggerEvent, onTransiteOut, onTransiteIn));
    }

    public void CreateTransition(object source, object target, object triggerEvent, SMDelegate? onTransiteOut, SMDelegate? onTransiteIn)
    {
        string from = Text(source, nameof(source)), to = Text(target, nameof(target)), trigger = Text(triggerEvent, nameof(triggerEvent));
        CreateTransition(from, to, trigger, onTransiteOut, onTransiteIn);
    }

    private State Lookup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return states.TryGetValue(name, out var state) ? state : throw new StateMachineLookupException($"State machine: no state named \"{name}\"");
    }

    private static string Text(object value, string parameter)
    {
        ArgumentNullException.ThrowIfNull(value, parameter);
        return value.ToString() ?? throw new ArgumentNullException(parameter);
    }
}
