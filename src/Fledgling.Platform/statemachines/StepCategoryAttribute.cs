namespace Fledgling.Platform.StateMachines;

/// <summary>The group a step type is listed under for designers ("Mesh", "Animation", "Logic").</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StepCategoryAttribute(string category) : Attribute
{
    public string Category { get; } = category;
}
