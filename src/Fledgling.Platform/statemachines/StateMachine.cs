using System.Text.Json;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.StateMachines;

/// <summary>
/// A designer-authored finite state machine on an entity: named states with ordered steps, transitions by
/// event name, global transitions, typed variables and a start state. The machine comes from the machine file
/// named by <see cref="machine"/> or is built in code (<see cref="AddState"/>). It enters its start state before
/// its first frame, runs while its entity is active and pauses, keeping its state, while inactive. A file that
/// fails to load is logged (file, state, field) and the machine never starts.
/// Runs after ordinary components, so their before-first-frame set-up (switching steps off) comes first.
/// </summary>
[RunOrder(MachineRunOrder)]
public sealed partial class StateMachine : Component
{
    public const int MachineRunOrder = 1000;

    /// <summary>The event a machine posts to itself when every enabled step of its active state has completed.</summary>
    public const string FinishedEvent = "FINISHED";

    /// <summary>More transitions than this in one frame is taken for a loop of events: logged, and the rest dropped.</summary>
    public const int MaxTransitionsPerFrame = 100;

    /// <summary>Content path of the machine file ("machines/door.machine.json"); "" for a machine built in code.</summary>
    public string machine = "";

    /// <summary>The machine written inline in the scene file, in the machine-file format; used when <see cref="machine"/> is "".</summary>
    public JsonElement inline;

    /// <summary>The active state's name, kept up to date by the machine (shown in state dumps); "" when none.</summary>
    public string activeStateName = "";

    private readonly List<MachineState> states = new();
    private readonly List<StateTransition> globalTransitions = new();
    private readonly List<MachineVariable> variables = new();
    private string name = "";
    private MachineState? startState;
    private bool loadAttempted;

    /// <summary>The machine's name: from its file, else the entity's name.</summary>
    public new string Name
    {
        get
        {
            EnsureLoaded();
            return name.Length > 0 ? name : Entity?.Name ?? "";
        }
        set => name = value ?? "";
    }

    /// <summary>States in the order the designer wrote them.</summary>
    public IReadOnlyList<MachineState> States
    {
        get
        {
            EnsureLoaded();
            return states;
        }
    }

    /// <summary>Transitions taken from any state.</summary>
    public IReadOnlyList<StateTransition> GlobalTransitions
    {
        get
        {
            EnsureLoaded();
            return globalTransitions;
        }
    }

    /// <summary>Variables in declared order.</summary>
    public IReadOnlyList<MachineVariable> Variables
    {
        get
        {
            EnsureLoaded();
            return variables;
        }
    }

    // shown in state dumps without loading the machine file: a machine that never loaded has no variables
    [Dumped]
    private Dictionary<string, object> VariableValues
    {
        get
        {
            var values = new Dictionary<string, object>(variables.Count, StringComparer.Ordinal);
            foreach (MachineVariable v in variables)
            {
                values[v.Name] = v switch
                {
                    BoolVariable b => b.Value,
                    IntVariable i => i.Value,
                    FloatVariable f => f.Value,
                    StringVariable t => t.Value,
                    _ => v.ValueText,
                };
            }
            return values;
        }
    }

    /// <summary>The state entered first; the first state when not set.</summary>
    public MachineState? StartState
    {
        get
        {
            EnsureLoaded();
            return startState ?? (states.Count > 0 ? states[0] : null);
        }
        set
        {
            if (value != null && value.Machine != this) throw new ArgumentException("the state belongs to another machine", nameof(value));
            startState = value;
        }
    }

    /// <summary>The state the machine stands in; null before it starts (or when it failed to load).</summary>
    public MachineState? ActiveState { get; private set; }

    /// <summary>The active state's name; "" when there is none.</summary>
    public string CurrentStateName => ActiveState?.Name ?? "";

    /// <summary>True once the machine has entered its start state.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True when the machine file had errors; such a machine never starts.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>Bumps on every state change and variable write (lets displays cache their text).</summary>
    public int Version { get; internal set; }

    /// <summary>Whether a state of exactly this name (case-sensitive) exists, wherever the machine stands.</summary>
    public bool HasState(string stateName) => FindState(stateName) != null;

    /// <summary>The state of exactly this name (case-sensitive), or null.</summary>
    public MachineState? FindState(string stateName)
    {
        EnsureLoaded();
        for (int i = 0; i < states.Count; i++)
        {
            if (string.Equals(states[i].Name, stateName, StringComparison.Ordinal)) return states[i];
        }
        return null;
    }

    /// <summary>Adds a state at the end (code-built machines; machine files do this while loading).</summary>
    public MachineState AddState(string stateName, string description = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (FindState(stateName) != null) throw new InvalidOperationException($"machine '{Name}' already has a state '{stateName}'");
        var state = new MachineState(this, stateName, description ?? "");
        states.Add(state);
        return state;
    }

    /// <summary>Leaves any state for target when eventName is posted and the active state has no transition of its own on it.</summary>
    public void AddGlobalTransition(string eventName, MachineState target)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (target.Machine != this) throw new ArgumentException("the target state belongs to another machine", nameof(target));
        if (FindGlobalTransition(eventName) != null) throw new InvalidOperationException($"machine '{Name}' already has a global transition on '{eventName}'");
        globalTransitions.Add(new StateTransition(eventName, target));
    }

    public BoolVariable AddBoolVariable(string variableName, bool value = false) => AddVariable(new BoolVariable(this, variableName, value));

    public IntVariable AddIntVariable(string variableName, int value = 0) => AddVariable(new IntVariable(this, variableName, value));

    public FloatVariable AddFloatVariable(string variableName, float value = 0f) => AddVariable(new FloatVariable(this, variableName, value));

    public StringVariable AddStringVariable(string variableName, string value = "") => AddVariable(new StringVariable(this, variableName, value ?? ""));

    /// <summary>The variable of this exact name, of any type, or null.</summary>
    public MachineVariable? FindVariable(string variableName)
    {
        EnsureLoaded();
        for (int i = 0; i < variables.Count; i++)
        {
            if (string.Equals(variables[i].Name, variableName, StringComparison.Ordinal)) return variables[i];
        }
        return null;
    }

    /// <summary>The bool variable of this name, or null (also when the name belongs to a variable of another type).</summary>
    public BoolVariable? FindBoolVariable(string variableName) => FindVariable(variableName) as BoolVariable;

    public IntVariable? FindIntVariable(string variableName) => FindVariable(variableName) as IntVariable;

    public FloatVariable? FindFloatVariable(string variableName) => FindVariable(variableName) as FloatVariable;

    public StringVariable? FindStringVariable(string variableName) => FindVariable(variableName) as StringVariable;

    private T AddVariable<T>(T variable) where T : MachineVariable
    {
        ArgumentException.ThrowIfNullOrEmpty(variable.Name);
        if (FindVariable(variable.Name) != null) throw new InvalidOperationException($"machine '{Name}' already has a variable '{variable.Name}'");
        variables.Add(variable);
        Version++;
        return variable;
    }

    private StateTransition? FindGlobalTransition(string eventName)
    {
        for (int i = 0; i < globalTransitions.Count; i++)
        {
            if (string.Equals(globalTransitions[i].EventName, eventName, StringComparison.Ordinal)) return globalTransitions[i];
        }
        return null;
    }

    /// <summary>Reads the machine file once, the first time anything asks (the scene sets the path before that).</summary>
    private void EnsureLoaded()
    {
        bool hasInline = inline.ValueKind == JsonValueKind.Object;
        if (loadAttempted || (machine.Length == 0 && !hasInline) || Entity == null) return;
        loadAttempted = true;
        List<ContentProblem> problems = machine.Length > 0 ? MachineFile.Load(this, machine) : MachineFile.LoadInline(this, inline);
        if (problems.Count == 0) return;
        foreach (ContentProblem problem in problems) Log.Error($"{Entity.Name}: state machine not started: {problem}");
        LoadFailed = true;
        states.Clear();
        globalTransitions.Clear();
        variables.Clear();
        startState = null;
    }

    public override void OnCreate() => EnsureLoaded();

    public override void OnStart() => Begin();

    public override void OnUpdate() => Tick();

    public override void OnDestroy() => Halt();
}
