namespace Fledgling.Platform.Core;

/// <summary>
/// Marks a field or property the state dump shows although scene files cannot set it: private state a designer
/// or a test needs to see (a fuel level, a grounded flag, a machine's variables). Public fields are dumped
/// without it. The schema never lists these members.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DumpedAttribute : Attribute;
