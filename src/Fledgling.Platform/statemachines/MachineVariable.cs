using System.Globalization;

namespace Fledgling.Platform.StateMachines;

/// <summary>A named, typed value of one machine, read and written by steps and by the game.</summary>
public abstract class MachineVariable
{
    private protected MachineVariable(StateMachine machine, string name)
    {
        Machine = machine;
        Name = name;
    }

    public StateMachine Machine { get; }

    public string Name { get; }

    public abstract VariableKind Kind { get; }

    /// <summary>The value as text, invariant culture (bools as True/False).</summary>
    public abstract string ValueText { get; }

    private protected void Changed() => Machine.Version++;

    public override string ToString() => $"{Name} = {ValueText}";

    internal static string KindName(VariableKind kind) => kind switch
    {
        VariableKind.Bool => "bool",
        VariableKind.Int => "int",
        VariableKind.Float => "float",
        _ => "string",
    };

    private protected static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
