namespace Fledgling.Platform.StateMachines;

/// <summary>
/// Marks a step's string field that names a variable of its machine; loading checks that the machine declares
/// a variable of that name and kind (an empty name is left to the step).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class VariableNameAttribute(VariableKind kind) : Attribute
{
    public VariableKind Kind { get; } = kind;
}
