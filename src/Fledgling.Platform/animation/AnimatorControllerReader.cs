/*
 * Turns controller JSON into an AnimatorController in which names have been replaced by list
 * indexes. Read takes the parameters first and then the layers, and ReadLayer takes its states
 * before its transitions, because each later part refers to earlier ones by name. A bad value or
 * unknown name throws through JsonFields.Bad with the JSON path of the field, which the methods
 * build up and pass down. Animator uses the resulting indexes on its arrays without checking them,
 * so they have to be valid when they leave here.
 */
using System.Text.Json;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Animation;

/// <summary>
/// Reads a controller file:
/// { "parameters": [ { "name": "State", "type": "int", "default": 0 }, { "name": "walkToRun", "type": "bool" } ],
///   "layers": [ { "name": "Base", "defaultState": "Idle",
///                 "states": [ { "name": "Idle", "clip": "animation/gun/idle.clip.json", "speed": 1 } ],
///                 "transitions": [ { "from": "*", "to": "Fire", "conditions": [ { "parameter": "state", "value": 1 } ], "duration": 0.05 },
///                                  { "from": "Fire", "to": "Idle", "exitTime": 1 } ] } ] }.
/// A single layer may also be written at the top level (defaultState, states, transitions beside parameters).
/// Condition modes: equals (default), notEquals, greater, less. A clip that is missing or broken is a problem of
/// the controller naming the state's clip field and the clip's own reason; the controller still loads and that
/// state plays nothing.
/// </summary>
internal static class AnimatorControllerReader
{
    /// <summary>
    /// Stands for every state in a transition's "from". It is compared before state names are
    /// looked up, so a state with this name could not be chosen there.
    /// </summary>
    public const string AnyState = "*";

    /// <summary>Reads a controller; clips load through the file's cache, so controllers naming one clip share it.</summary>
    public static AnimatorController Read(AssetFile file)
    {
        using JsonDocument doc = file.ParseJson();
        // Elements read from the document are valid only until it is disposed at the end of this
        // method, so the controller must not keep any.
        JsonElement root = JsonFields.Object(doc.RootElement, "$");

        // The position in this list is the parameter's index, both in conditions and in the value
        // array of Animator, so file order must be kept.
        var parameters = new List<AnimatorParameter>();
        int i = 0;
        // The list passed along holds only the parameters before this one, so a duplicate is
        // reported at its second occurrence, for example $.parameters[1].name.
        foreach (JsonElement p in JsonFields.Array(root, "parameters", "$")) parameters.Add(ReadParameter(p, $"$.parameters[{i++}]", parameters));

        var layers = new List<AnimatorLayer>();
        // When "layers" is present, states and transitions at the top level are not read.
        if (JsonFields.Has(root, "layers", out _))
        {
            i = 0;
            foreach (JsonElement l in JsonFields.Array(root, "layers", "$")) layers.Add(ReadLayer(l, $"$.layers[{i++}]", parameters, file));
        }
        else
        {
            // The root itself serves as the layer, so its error paths start directly at "$", as in
            // $.states[0].name.
            layers.Add(ReadLayer(root, "$", parameters, file));
        }
        return new AnimatorController(parameters, layers);
    }

    private static AnimatorParameter ReadParameter(JsonElement p, string path, List<AnimatorParameter> before)
    {
        JsonFields.Object(p, path);
        string name = JsonFields.String(p, "name", path);
        if (before.Exists(b => b.Name == name)) throw JsonFields.Bad($"{path}.name", $"a second parameter named '{name}'");
        string type = JsonFields.String(p, "type", path);
        // Bool defaults become 0 or 1 because Animator keeps all parameter values in one int
        // array. An int default is read as a float and cut toward zero, so 2.9 becomes 2.
        return type switch
        {
            "int" => new AnimatorParameter(name, AnimatorParameterType.Int, (int)JsonFields.Number(p, "default", path, 0f)),
            "bool" => new AnimatorParameter(name, AnimatorParameterType.Bool, JsonFields.Bool(p, "default", path, false) ? 1 : 0),
            _ => throw JsonFields.Bad($"{path}.type", $"'{type}' is not int or bool"),
        };
    }

    /// <summary>
    /// Builds one layer. State names must be unique within it, as transitions and Animator.Play
    /// find a state by name; another layer may use the same name.
    /// </summary>
    private static AnimatorLayer ReadLayer(JsonElement l, string path, List<AnimatorParameter> parameters, AssetFile file)
    {
        JsonFields.Object(l, path);
        var states = new List<AnimatorState>();
        int i = 0;
        foreach (JsonElement s in JsonFields.Array(l, "states", path))
        {
            string statePath = $"{path}.states[{i++}]";
            JsonFields.Object(s, statePath);
            string name = JsonFields.String(s, "name", statePath);
            if (states.Exists(x => x.Name == name)) throw JsonFields.Bad($"{statePath}.name", $"a second state named '{name}'");
            string clipPath = JsonFields.String(s, "clip", statePath, "");
            // A null clip is allowed. Animator samples nothing for such a state and counts it as
            // played through once any time has passed, so exit times up to 1 are then reached.
            AnimationClip? clip = clipPath.Length == 0 ? null : file.Reference<AnimationClip>(clipPath, $"{statePath}.clip");
            states.Add(new AnimatorState(name, clip, JsonFields.Number(s, "speed", statePath, 1f)));
        }
        // Animator always has a current state in each layer, so an empty list would leave the
        // default index 0 pointing at nothing.
        if (states.Count == 0) throw JsonFields.Bad($"{path}.states", "a layer needs at least one state");

        // Without "defaultState" the layer starts in the first state listed.
        int defaultState = 0;
        if (JsonFields.Has(l, "defaultState", out _))
        {
            string name = JsonFields.String(l, "defaultState", path);
            defaultState = StateIndex(states, name, $"{path}.defaultState");
        }

        var transitions = new List<AnimatorTransition>();
        i = 0;
        // File order is priority: Animator takes the first transition that is allowed, trying
        // those from any state before the current state's own.
        foreach (JsonElement t in JsonFields.Array(l, "transitions", path)) transitions.Add(ReadTransition(t, $"{path}.transitions[{i++}]", states, parameters));
        return new AnimatorLayer(JsonFields.String(l, "name", path, "Base"), states, defaultState, transitions);
    }

    private static AnimatorTransition ReadTransition(JsonElement t, string path, List<AnimatorState> states, List<AnimatorParameter> parameters)
    {
        JsonFields.Object(t, path);
        string fromName = JsonFields.String(t, "from", path, AnyState);
        // -1 means any state, which Animator recognises as a negative From. Leaving out "from" has
        // the same effect as "*".
        int from = fromName == AnyState ? -1 : StateIndex(states, fromName, $"{path}.from");
        int to = StateIndex(states, JsonFields.String(t, "to", path), $"{path}.to");

        // With neither conditions nor an exit time, the transition is allowed as soon as Animator
        // checks it.
        var conditions = new List<AnimatorCondition>();
        int i = 0;
        foreach (JsonElement c in JsonFields.Array(t, "conditions", path)) conditions.Add(ReadCondition(c, $"{path}.conditions[{i++}]", parameters));

        // Measured in plays of the clip, so 1 is one play through, while "duration" is in seconds.
        // Null means no waiting, which differs from 0: on a looping clip, 0 waits for the clip to
        // wrap.
        float? exitTime = JsonFields.Has(t, "exitTime", out _) ? JsonFields.Number(t, "exitTime", path) : null;
        // A null exit time compares as false here and passes.
        if (exitTime < 0f) throw JsonFields.Bad($"{path}.exitTime", "must be 0 or more");
        float duration = JsonFields.Number(t, "duration", path, 0f);
        // 0 is valid and switches without a cross-fade; Animator divides only by durations above
        // 0.
        if (duration < 0f) throw JsonFields.Bad($"{path}.duration", "must be 0 or more");
        return new AnimatorTransition(from, to, conditions, exitTime, duration);
    }

    /// <summary>
    /// Resolves the parameter first, because its type decides which JSON values are accepted.
    /// </summary>
    private static AnimatorCondition ReadCondition(JsonElement c, string path, List<AnimatorParameter> parameters)
    {
        JsonFields.Object(c, path);
        string name = JsonFields.String(c, "parameter", path);
        int index = parameters.FindIndex(p => p.Name == name);
        if (index < 0) throw JsonFields.Bad($"{path}.parameter", $"no parameter named '{name}'");
        string modeText = JsonFields.String(c, "mode", path, "equals");
        AnimatorConditionMode mode = modeText switch
        {
            "equals" => AnimatorConditionMode.Equals,
            "notEquals" => AnimatorConditionMode.NotEquals,
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            _ => throw JsonFields.Bad($"{path}.mode", $"'{modeText}' is not equals, notEquals, greater or less"),
        };
        if (!JsonFields.Has(c, "value", out JsonElement v)) throw JsonFields.Bad($"{path}.value", "missing");
        int value;
        if (parameters[index].Type == AnimatorParameterType.Bool)
        {
            // The kind is tested first because GetBoolean throws its own error, without the path,
            // on other kinds. As 0 and 1, bools also work with the ordering modes: "greater" than
            // false holds for true.
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw JsonFields.Bad($"{path}.value", $"'{name}' is a bool: expected true or false");
            value = v.GetBoolean() ? 1 : 0;
        }
        else
        {
            // TryGetInt32 throws on anything but a number, hence the test before it; it returns
            // false for 1.5 or a value outside the int range.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out value)) throw JsonFields.Bad($"{path}.value", $"'{name}' is an int: expected a whole number");
        }
        return new AnimatorCondition(index, mode, value);
    }

    /// <summary>
    /// Finds a state by exact, case-sensitive name. The path is that of the referring field, so the
    /// error points at the reference and not at the state list.
    /// </summary>
    private static int StateIndex(List<AnimatorState> states, string name, string path)
    {
        int index = states.FindIndex(s => s.Name == name);
        return index >= 0 ? index : throw JsonFields.Bad(path, $"no state named '{name}'");
    }
}
