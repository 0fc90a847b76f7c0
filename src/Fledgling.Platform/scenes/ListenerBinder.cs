/*
 * Turns the JSON array of a listener list into SceneListener entries that hold a ready-to-run
 * delegate. Bind takes the entries in order; BindOne checks the keys, finds the entity and
 * component, and picks either a built-in switch or a method chosen by FindMethod. Lookups and
 * argument conversion happen at bind time, so the entities and components must exist by then. When
 * a listener fires, what remains is the reflected call in Call, or a direct property or method
 * call for the built-ins.
 */
using System.Reflection;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// Binds scene-configured listeners: { "target": "Path:Type", "method": "Name", "argument": value }.
/// A target without a type and the method "SetActive" is the built-in "set entity active"; a component target
/// and the method "SetEnabled" (unless the component has its own) is the built-in "switch component on or off".
/// </summary>
internal static class ListenerBinder
{
    private const string SetEnabled = "SetEnabled";
    private static readonly HashSet<string> keys = ["target", "method", "argument"];

    /// <summary>
    /// A value that is not an array throws to the caller, whereas a ContentException from one entry
    /// is recorded as a problem and the remaining entries still bind.
    /// </summary>
    public static void Bind(LoadContext context, CallbackList list, Type listType, JsonElement value, string jsonPath)
    {
        if (value.ValueKind != JsonValueKind.Array) throw new ContentException(jsonPath, "expected an array of listeners");
        Type? dynamicArgument = ValueTypeOf(listType);
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            // The index advances before the try, so a failing entry does not shift the paths
            // reported for later ones.
            string path = $"{jsonPath}[{i++}]";
            try
            {
                list.AddSceneListener(BindOne(context, item, path, dynamicArgument));
            }
            catch (ContentException e)
            {
                context.Problem(e.JsonPath, e.Message);
            }
        }
    }

    // The value a list hands its listeners: T of the CallbackList<T> it is or derives from; null for none.
    private static Type? ValueTypeOf(Type listType)
    {
        // Walks up the base types because a list class may derive from CallbackList<T> without
        // being generic itself.
        for (Type? t = listType; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(CallbackList<>)) return t.GetGenericArguments()[0];
        }
        return null;
    }

    private static SceneListener BindOne(LoadContext context, JsonElement item, string path, Type? dynamicArgument)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new ContentException(path, "expected a listener object");
        foreach (JsonProperty p in item.EnumerateObject())
        {
            if (!keys.Contains(p.Name)) throw new ContentException($"{path}.{p.Name}", $"a listener has no field '{p.Name}' (target, method, argument)");
        }
        string target = RequiredString(item, "target", path);
        string method = RequiredString(item, "method", path);
        // Presence is what counts: "argument": null still selects a method that takes a constant.
        bool hasArgument = item.TryGetProperty("argument", out JsonElement argument);
        LoadContext.SplitTarget(target, out string entityPath, out string? typeName);
        Entity entity = context.FindEntity(entityPath) ?? throw new ContentException($"{path}.target", $"no entity at '{entityPath}'");

        if (typeName == null)
        {
            if (method != "SetActive") throw new ContentException($"{path}.method", $"an entity target only has 'SetActive'; name a component as '{entityPath}:Type'");
            if (!hasArgument || argument.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new ContentException($"{path}.argument", "SetActive needs true or false");
            bool active = argument.GetBoolean();
            // The flag is read once and captured, and the value the list passes at run time is
            // ignored. It is also stored as the listener's argument so that a dump can write it
            // back.
            return new SceneListener(entity, null, method, _ => entity.SetActive(active), active);
        }

        Type type = ContentTypes.Find(typeof(Component), typeName) ?? throw new ContentException($"{path}.target", $"unknown component type '{typeName}'");
        Component component = entity.GetComponent(type) ?? throw new ContentException($"{path}.target", $"'{entityPath}' has no {typeName}");
        // A component's own public SetEnabled takes precedence and goes through the normal method
        // lookup below.
        if (method == SetEnabled && type.GetMethod(SetEnabled, BindingFlags.Public | BindingFlags.Instance) == null)
        {
            if (!hasArgument || argument.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new ContentException($"{path}.argument", "SetEnabled needs true or false");
            bool enabled = argument.GetBoolean();
            return new SceneListener(entity, component, method, _ => component.Enabled = enabled, enabled);
        }
        MethodInfo info = FindMethod(type, method, hasArgument, dynamicArgument, path);
        ParameterInfo[] parameters = info.GetParameters();
        if (parameters.Length == 0)
        {
            // FindMethod returns a method without parameters just when the entry has no argument;
            // a value sent by the list is dropped here.
            return new SceneListener(entity, component, method, _ => Call(info, component, null), null);
        }
        if (hasArgument)
        {
            // Converted at bind time, so a bad constant is reported while loading and not when the
            // listener fires. The same args array then serves later calls.
            object? constant = new ValueBinder(context).Convert(parameters[0].ParameterType, argument, $"{path}.argument");
            object?[] args = [constant];
            return new SceneListener(entity, component, method, _ => Call(info, component, args), constant);
        }
        // With no constant, the list's own value is passed through. The stored argument stays
        // null, so a dump omits the key and reading it back picks this same form.
        return new SceneListener(entity, component, method, v => Call(info, component, [v]), null);
    }

    /// <summary>
    /// Whether content may call a method: a public instance method that is not generic, not one of the
    /// engine's lifecycle hooks (a button must not run OnDestroy) and not a member every object has.
    /// </summary>
    internal static bool IsTarget(MethodInfo m)
    {
        if (m.IsGenericMethodDefinition || m.IsStatic || !m.IsPublic) return false;
        // GetBaseDefinition goes back to where a virtual method was first declared, so an override
        // of ToString counts as object's and an overridden hook as Component's. Non-virtual public
        // methods of Component remain callable.
        Type? declared = m.GetBaseDefinition().DeclaringType;
        return declared != typeof(object) && !(declared == typeof(Component) && m.IsVirtual);
    }

    private static MethodInfo FindMethod(Type type, string name, bool hasArgument, Type? dynamicArgument, string path)
    {
        MethodInfo? noArgs = null, oneArg = null;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || !IsTarget(m)) continue;
            int n = m.GetParameters().Length;
            if (n == 0) noArgs = m;
            else if (n == 1 && IsConstantType(m.GetParameters()[0].ParameterType)) oneArg = m;
        }
        // A written argument needs the one-parameter form. Without one, that form still wins if it
        // accepts the list's value, and the parameterless form comes next. For a
        // CallbackList<float> and overloads Set() and Set(float), an entry without an argument
        // binds Set(float); for a list without a value it binds Set().
        if (hasArgument && oneArg != null) return oneArg;
        if (!hasArgument && dynamicArgument != null && oneArg != null && oneArg.GetParameters()[0].ParameterType.IsAssignableFrom(dynamicArgument)) return oneArg;
        if (!hasArgument && noArgs != null) return noArgs;
        // If neither form was found the name is at fault; otherwise the method exists and the
        // error belongs to the argument.
        if (noArgs == null && oneArg == null) throw new ContentException($"{path}.method", $"{type.Name} has no public method '{name}'");
        throw new ContentException($"{path}.argument", hasArgument
            ? $"{type.Name}.{name} takes no argument"
            : $"{type.Name}.{name} needs an argument");
    }

    /// <summary>
    /// One-parameter methods of other types are passed over in FindMethod, so they are reported as
    /// if no such method existed.
    /// </summary>
    private static bool IsConstantType(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) || t.IsEnum;

    private static void Call(MethodInfo info, Component component, object?[]? args)
    {
        try
        {
            info.Invoke(component, args);
        }
        catch (TargetInvocationException e)
        {
            // Invoke wraps what the method throws, so the inner exception is logged. It goes no
            // further, and the code that fired the listener carries on.
            Log.Exception(e.InnerException ?? e, $"{component} listener {info.Name}");
        }
    }

    private static string RequiredString(JsonElement item, string key, string path)
    {
        // Empty text is refused like a missing key.
        if (!item.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
            throw new ContentException($"{path}.{key}", $"a listener needs '{key}' as text");
        return v.GetString()!;
    }
}
