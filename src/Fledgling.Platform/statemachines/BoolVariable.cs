/*
 * Holds one bool of a machine; writing a different value through Value raises the machine's
 * Version through Changed, while the constructor and equal writes leave Version as it is.
 */
namespace Fledgling.Platform.StateMachines;

/// <summary>A bool variable of a machine.</summary>
public sealed class BoolVariable : MachineVariable
{
    private bool value;

    internal BoolVariable(StateMachine machine, string name, bool initial) : base(machine, name) => value = initial;

    public override VariableKind Kind => VariableKind.Bool;

    public bool Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value;
            Changed();
        }
    }

    public override string ValueText => Value ? "True" : "False";
}
