/*
 * Holds one int of a machine; a write that changes it raises the machine's Version through
 * Changed, and ValueText uses the invariant culture, so the text does not follow the user's
 * locale.
 */
using System.Globalization;

namespace Fledgling.Platform.StateMachines;

/// <summary>A int variable of a machine.</summary>
public sealed class IntVariable : MachineVariable
{
    private int value;

    internal IntVariable(StateMachine machine, string name, int initial) : base(machine, name) => value = initial;

    public override VariableKind Kind => VariableKind.Int;

    public int Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value;
            Changed();
        }
    }

    public override string ValueText => Value.ToString(CultureInfo.InvariantCulture);
}
