/*
 * Holds one float of a machine and compares exactly on write, so even a tiny difference raises the
 * machine's Version through Changed, while an equal value does nothing.
 */
namespace Fledgling.Platform.StateMachines;

/// <summary>A float variable of a machine.</summary>
public sealed class FloatVariable : MachineVariable
{
    private float value;

    internal FloatVariable(StateMachine machine, string name, float initial) : base(machine, name) => value = initial;

    public override VariableKind Kind => VariableKind.Float;

    public float Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value;
            Changed();
        }
    }

    public override string ValueText => Format(Value);
}
