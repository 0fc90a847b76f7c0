namespace Fledgling.Platform.Core;

/// <summary>
/// Fixes when a component type runs relative to others within each phase (creation, enable, frame hooks).
/// Lower runs first; the default is 0; ties keep scene order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
