namespace Fledgling.Platform.StateMachines;

/// <summary>One problem in a machine file: the file, the state it is in ("" for the machine level), the field and why.</summary>
public readonly record struct MachineProblem(string File, string State, string Field, string Reason)
{
    public override string ToString()
    {
        string where = State.Length > 0 ? $"state '{State}': " : "";
        string field = Field.Length > 0 ? $"{Field}: " : "";
        return $"{File}: {where}{field}{Reason}";
    }
}
