namespace Fledgling.Platform.Core;

/// <summary>Marks a private field that scene files may set, as public fields can.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute;
