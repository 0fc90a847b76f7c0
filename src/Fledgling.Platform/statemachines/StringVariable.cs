/*
 * Keeps one text value for a state machine and reports a write through Changed only when it
 * differs, by ordinal comparison, from the stored text.
 */
namespace Fledgling.Platform.StateMachines;

/// <summary>A string variable of a machine.</summary>
public sealed class StringVariable : MachineVariable
{
    private string value;

    internal StringVariable(StateMachine machine, string name, string initial) : base(machine, name) => value = initial;

    public override VariableKind Kind => VariableKind.String;

    public string Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            // Null becomes empty text, so Value and ValueText never return null after a write.
            this.value = value ?? "";
            Changed();
        }
    }

    public override string ValueText => Value;
}
