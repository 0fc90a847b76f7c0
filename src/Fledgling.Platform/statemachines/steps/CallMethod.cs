using System.Reflection;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>
/// Calls a public method of a component on entry, with no argument or one constant (bool, int, float or text),
/// then completes. The component is found on the target entity by its type name; a missing component or
/// method is a warning.
/// </summary>
[StepCategory("Scene")]
public sealed class CallMethod : StateAction
{
    public TargetEntity target = new();

    /// <summary>Type name of the component ("Door").</summary>
    public string component = "";

    public string method = "";

    /// <summary>The constant passed to the method; null calls a method without parameters.</summary>
    public object? argument;

    private readonly object?[] arguments = new object?[1];
    private Component? cachedComponent;
    private MethodInfo? cachedMethod;
    private (string Component, string Method, object? Argument) cachedFor;

    public override void OnEnter()
    {
        Complete();
        // looked up once, again only when the target or the settings change
        if (!Component.Exists(cachedComponent) || cachedComponent!.Entity != Resolve(target) || cachedFor != (component, method, argument))
        {
            cachedFor = (component, method, argument);
            cachedComponent = FindComponent();
            cachedMethod = null;
        }
        if (cachedComponent == null)
        {
            Log.Warning($"{Machine.Name}/{State.Name}: CallMethod: no {component} on {target}");
            return;
        }
        if (cachedMethod == null)
        {
            if (!TryFindMethod(cachedComponent.GetType(), out cachedMethod, out arguments[0]))
            {
                Log.Warning($"{Machine.Name}/{State.Name}: CallMethod: {component} has no public method {method}({(argument == null ? "" : argument.GetType().Name)})");
                return;
            }
        }
        try
        {
            cachedMethod.Invoke(cachedComponent, argument == null ? null : arguments);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, $"{Machine.Name}/{State.Name}: CallMethod {component}.{method}");
        }
    }

    private Component? FindComponent()
    {
        Entity? entity = Resolve(target);
        if (entity == null) return null;
        IReadOnlyList<Component> components = entity.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsAlive && components[i].GetType().Name == component) return components[i];
        }
        return null;
    }

    private bool TryFindMethod(Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MethodInfo? info, out object? converted)
    {
        converted = null;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            ParameterInfo[] parameters = m.GetParameters();
            if (argument == null && parameters.Length == 0) { info = m; return true; }
            if (argument != null && parameters.Length == 1 && TryConvert(argument, parameters[0].ParameterType, out converted)) { info = m; return true; }
        }
        info = null;
        return false;
    }

    private static bool TryConvert(object value, Type type, out object? converted)
    {
        converted = null;
        if (type == value.GetType()) { converted = value; return true; }
        if (type == typeof(float) && value is int i) { converted = (float)i; return true; }
        if (type.IsEnum && value is string name && Enum.GetNames(type).Contains(name)) { converted = Enum.Parse(type, name); return true; }
        return false;
    }
}
