using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines;

/// <summary>
/// One step inside a state of a <see cref="StateMachine"/>. When its state is entered the step gets
/// <see cref="OnEnter"/>, then <see cref="OnUpdate"/> every frame until it calls <see cref="Complete"/> or the
/// state is left (<see cref="OnExit"/>). When every enabled step of the state has completed, the machine posts
/// "FINISHED" to itself. Public fields (and private ones marked [Setting]) are designer settings read from the
/// machine file. An exception thrown by a hook is logged and the step counts as completed.
/// </summary>
public abstract class StateAction
{
    /// <summary>A switched-off step is skipped when its state runs and does not hold up "FINISHED".</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The machine the step belongs to (set when the step is added to a state).</summary>
    public StateMachine Machine { get; internal set; } = null!;

    /// <summary>The state the step belongs to.</summary>
    public MachineState State { get; internal set; } = null!;

    /// <summary>The entity that carries the machine.</summary>
    public Entity Entity => Machine.Entity;

    public Engine Engine => Machine.Engine;

    public GameTime Time => Machine.Time;

    /// <summary>True between entering the step's state and completing or leaving it.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>True once the step has completed in the current visit of its state.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Called when the step is created for a state (before the file's field values are applied): set defaults here.</summary>
    public virtual void OnReset() { }

    /// <summary>Called when the step's state is entered, in step order.</summary>
    public virtual void OnEnter() { }

    /// <summary>Called every frame after the one its state was entered in, while the step has not completed.</summary>
    public virtual void OnUpdate() { }

    /// <summary>Called when the state is left while the step is still running.</summary>
    public virtual void OnExit() { }

    /// <summary>Tells the state that this step is done; it gets no more updates in this visit of the state.</summary>
    public void Complete()
    {
        if (!IsRunning) return;
        IsRunning = false;
        IsFinished = true;
    }

    /// <summary>The entity a target-entity setting leads to: the machine's entity or the named one (null when missing).</summary>
    public Entity? Resolve(TargetEntity target) => target.Resolve(Machine);

    /// <summary>The component a target-component setting leads to, or null when its entity or the component is missing.</summary>
    public Component? Resolve(TargetComponent target) => target.Resolve(Machine);

    /// <summary>
    /// Called once a machine file has set the step's fields, in validation too (no scene needed): a problem
    /// with how the fields fit together, as the field's name and the reason, or null when they are fine.
    /// Steps built in code are not checked; they meet such problems when they run.
    /// </summary>
    public virtual (string Field, string Reason)? CheckFields() => null;

    /// <summary>Designer category of a step type (from <see cref="StepCategoryAttribute"/>), "" when none.</summary>
    public static string CategoryOf(Type stepType) =>
        (Attribute.GetCustomAttribute(stepType, typeof(StepCategoryAttribute)) as StepCategoryAttribute)?.Category ?? "";

    /// <summary>The frame the step's state was last entered in; updates start the frame after.</summary>
    internal int EnteredFrame = -1;

    internal void Begin(int frame)
    {
        EnteredFrame = frame;
        IsFinished = false;
        IsRunning = true;
    }

    internal void Stop()
    {
        IsRunning = false;
    }

    /// <summary>Marks a failed step as done so its state is not held up for ever.</summary>
    internal void Fail()
    {
        IsRunning = false;
        IsFinished = true;
    }

    public override string ToString() => GetType().Name;
}
