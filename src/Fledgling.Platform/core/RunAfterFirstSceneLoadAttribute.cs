namespace Fledgling.Platform.Core;

/// <summary>
/// Marks a static method, with no parameters or one <see cref="Engine"/> parameter, that runs once per program
/// start right after the first scene has loaded.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunAfterFirstSceneLoadAttribute : Attribute;
