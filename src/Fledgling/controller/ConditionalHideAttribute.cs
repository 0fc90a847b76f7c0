namespace Fledgling.Controller;

/// <summary>
/// Tells editors and the schema that a setting matters only while every named bool switch on the same
/// component is on. It changes nothing at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConditionalHideAttribute : Attribute
{
    public ConditionalHideAttribute(params string[] sourceFields) => SourceFields = sourceFields;

    /// <summary>The bool fields that must all be true for the setting to be shown.</summary>
    public string[] SourceFields { get; }
}
