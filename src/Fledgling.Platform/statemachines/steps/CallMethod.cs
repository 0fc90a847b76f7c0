/*
 * Calls one method on a resolved component through reflection. CheckFields and OnEnter both choose
 * the method with TryFindMethod, so the load check and the run accept the same name and argument
 * combinations. TryFindMethod leaves the choice of eligible methods to ListenerBinder.IsTarget and
 * the fitting of the constant to TryConvert. OnEnter keeps the method it found and the converted
 * argument between entries, and searches again when the component type, method name or argument
 * differs from the last search.
 */
using System.Reflection;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>
/// Calls a public method of a component on entry, with no argument or one constant (bool, int, float, text or
/// an enum value by name), then completes. A machine file's method is checked against the component type when
/// it loads; a component missing when the step runs is a warning.
/// </summary>
[StepCategory("Scene")]
public sealed class CallMethod : StateAction
{
    /// <summary>The component to call: "owner:Door" or "Hall/Door:Door" in machine files.</summary>
    public TargetComponent target = new();

    public string method = "";

    /// <summary>The constant passed to the method; null calls a method without parameters.</summary>
    public object? argument;

    /// <summary>
    /// Reused for each call with an argument; slot 0 holds the converted value, which belongs to
    /// cachedMethod, so the two must be refreshed together.
    /// </summary>
    private readonly object?[] arguments = new object?[1];
    private MethodInfo? cachedMethod;
    private (Type? Type, string Method, object? Argument) cachedFor;

    /// <summary>
    /// Returns null when the settings are usable or no component type is set, otherwise the field
    /// to blame and the reason. The loop runs only after the lookup has failed, to pick the most
    /// precise message.
    /// </summary>
    public override (string Field, string Reason)? CheckFields()
    {
        if (target.ComponentType == null) return null;
        if (method.Length == 0) return ("method", "missing: the name of a public method");
        if (TryFindMethod(target.ComponentType, out _, out _)) return null;
        string type = target.ComponentType.Name;
        bool named = false, noParameters = false;
        foreach (MethodInfo m in target.ComponentType.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != method || !ListenerBinder.IsTarget(m)) continue;
            named = true;
            noParameters |= m.GetParameters().Length == 0;
        }
        if (!named) return ("method", $"{type} has no public method '{method}'");
        if (argument == null) return ("argument", $"{type}.{method} needs an argument");
        // With argument 3, a lone Open() gives "takes no argument", while a lone Open(string)
        // gives "does not take a whole number".
        return ("argument", noParameters ? $"{type}.{method} takes no argument" : $"{type}.{method} does not take {Describe(argument)}");
    }

    public override void OnEnter()
    {
        // Completing first means that the early returns below, and a method that throws, still
        // leave the step completed.
        Complete();
        Component? component = Resolve(target);
        if (component == null)
        {
            Log.Warning($"{Machine.Name}/{State.Name}: CallMethod: no {target.ComponentType?.Name ?? "component"} on {target.Target}");
            return;
        }
        // looked up once, again only when the settings change
        if (cachedFor != (target.ComponentType, method, argument))
        {
            // Stored before the search, so a failed lookup is remembered too: later entries repeat
            // the warning without searching again. The argument is compared by reference, so an
            // equal value boxed anew only causes another search.
            cachedFor = (target.ComponentType, method, argument);
            cachedMethod = TryFindMethod(target.ComponentType!, out MethodInfo? found, out arguments[0]) ? found : null;
        }
        if (cachedMethod == null)
        {
            Log.Warning($"{Machine.Name}/{State.Name}: CallMethod: {target.ComponentType!.Name} has no public method {method}({(argument == null ? "" : argument.GetType().Name)})");
            return;
        }
        try
        {
            cachedMethod.Invoke(component, argument == null ? null : arguments);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the called method throws; the inner exception is the one worth
            // logging.
            Log.Exception(e.InnerException ?? e, $"{Machine.Name}/{State.Name}: CallMethod {target.ComponentType!.Name}.{method}");
        }
    }

    private bool TryFindMethod(Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MethodInfo? info, out object? converted)
    {
        converted = null;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != method || !ListenerBinder.IsTarget(m)) continue;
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
        // Checking the names first demands an exact, case-sensitive match; Enum.Parse alone would
        // also accept numeric text such as "2".
        if (type.IsEnum && value is string name && Enum.GetNames(type).Contains(name)) { converted = Enum.Parse(type, name); return true; }
        return false;
    }

    private static string Describe(object value) => value switch
    {
        bool => "true or false",
        int => "a whole number",
        float => "a number",
        string text => $"the text '{text}'",
        _ => value.GetType().Name,
    };
}
