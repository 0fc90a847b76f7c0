/*
 * Turns machine JSON into variables, states, steps and transitions on a StateMachine, and collects
 * content problems in a LoadContext. Validate, Load and LoadInline each make a context and meet in
 * ReadJson, which parses the text and hands the root to a Reader. The Reader fills the machine in
 * a fixed order: variables, all states, then steps and transitions, and the start state last,
 * because names are looked up in what the machine holds so far. The machine is filled along the
 * way, so a returned problem list can come with a partly filled machine.
 */
using System.Runtime.CompilerServices;
using System.Reflection;
using System.Text.Json;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.StateMachines;

/// <summary>
/// Reads machine files (content/machines/NAME.machine.json):
/// <code>
/// { "name": "Door", "start": "Closed",
///   "variables": [ { "name": "locked", "type": "bool", "value": true } ],
///   "states": [ { "name": "Closed", "description": "waits for the key",
///                 "steps": [ { "type": "WaitSeconds", "enabled": true, "seconds": 2 } ],
///                 "transitions": { "FINISHED": "Open" } }, ... ],
///   "globalTransitions": { "RESET": "Closed" } }
/// </code>
/// Every problem names the file, the state and the field; a file with problems loads nothing.
/// </summary>
public static class MachineFile
{
    public const string Folder = "machines";
    public const string Extension = ".machine.json";

    /// <summary>
    /// Comments and trailing commas are accepted in machine files, and in inline machines too,
    /// since both are parsed with these options in ReadJson.
    /// </summary>
    private static readonly JsonDocumentOptions options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    /// <summary>
    /// CheckKeys reports any key outside these lists, so a new key must be added here as well as
    /// read below. Steps have no such list; their keys come from the fields of the step type.
    /// </summary>
    private static readonly string[] machineKeys = ["name", "start", "variables", "states", "globalTransitions"];
    private static readonly string[] stateKeys = ["name", "description", "steps", "transitions"];
    private static readonly string[] variableKeys = ["name", "type", "value"];
    private const string LegacyComponentKey = "component";

    /// <summary>Checks one machine file without a scene (entity references are checked for shape only); empty when fine.</summary>
    public static List<ContentProblem> Validate(ContentRoot content, string path)
    {
        // The engine only supplies a scene and resources for the context, and the machine is
        // thrown away. The problem list belongs to the context and is still usable after the
        // engine is disposed.
        using var engine = new Engine(content);
        var context = new LoadContext(engine.Scene, engine.Resources, path);
        ReadInto(new StateMachine(), context, resolveReferences: false);
        return context.Problems;
    }

    /// <summary>Checks every machine file under content/machines (and its subfolders).</summary>
    public static List<ContentProblem> ValidateAll(ContentRoot content)
    {
        var result = new List<ContentProblem>();
        foreach (string file in content.ListFiles(Folder))
        {
            // The ordinal match is case-sensitive, so "Door.Machine.json" is passed over without a
            // problem.
            if (file.EndsWith(Extension, StringComparison.Ordinal)) result.AddRange(Validate(content, file));
        }
        return result;
    }

    /// <summary>Lets the content check (--validate) look at machine files, from the moment the engine assembly loads.</summary>
#pragma warning disable CA2255 // the engine library owns its content checks; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterValidator() => ContentKinds.Register(Extension, file => file.AddProblems(Validate(file.Content, file.Path)));

    /// <summary>Reads the machine's file into it, resolving references against its scene; the problems, empty on success.</summary>
    internal static List<ContentProblem> Load(StateMachine machine, string path)
    {
        var context = new LoadContext(machine.Scene, machine.Engine.Resources, path);
        ReadInto(machine, context, resolveReferences: true);
        return context.Problems;
    }

    /// <summary>Reads a machine written inline in a scene file; problems name the entity's path.</summary>
    internal static List<ContentProblem> LoadInline(StateMachine machine, JsonElement definition)
    {
        // This label stands where a file path would, so it heads the problems and is also what
        // DefaultName works from when the inline machine has no name.
        var context = new LoadContext(machine.Scene, machine.Engine.Resources, $"{machine.Transform.Path} (inline machine)");
        // Going back to raw text lets inline machines take the same parse and checks as files.
        ReadJson(machine, definition.GetRawText(), context, resolveReferences: true);
        return context.Problems;
    }

    private static void ReadInto(StateMachine machine, LoadContext context, bool resolveReferences)
    {
        string path = context.File;
        // A file that is not found or cannot be read gives one problem at "$", the document root,
        // and returns before the machine is touched.
        string? full = context.Resources.Content.FindFile(path, out string reason);
        if (full == null)
        {
            context.Problem("$", reason);
            return;
        }
        string text;
        // Only I/O and access failures become problems; any other exception goes on to the caller.
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Problem("$", $"cannot be read: {e.Message}");
            return;
        }
        ReadJson(machine, text, context, resolveReferences);
    }

    /// <summary>Reads machine JSON text; problems go to the context, which names the file.</summary>
    internal static void ReadJson(StateMachine machine, string json, LoadContext context, bool resolveReferences)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, options); }
        catch (JsonException e)
        {
            context.Problem($"line {e.LineNumber + 1}", $"not valid JSON: {e.Message.Split(" Path:")[0]}");
            return;
        }
        // The JsonElements are only valid until the document is disposed, so everything the
        // machine keeps must be taken out of them during Read.
        using (document) new Reader(machine, context, resolveReferences).Read(document.RootElement);
        // Deferred references wait until the whole machine is built, and are left alone if even
        // one problem was found.
        if (resolveReferences && context.Problems.Count == 0) context.ResolveDeferred();
    }

    /// <summary>
    /// One Reader serves one document. Its methods share the machine and context, report a bad item
    /// and mostly carry on with the next, so a single pass can list many problems.
    /// </summary>
    private sealed class Reader(StateMachine machine, LoadContext context, bool resolveReferences)
    {
        private readonly StepFields stepFields = new(context, machine, resolveReferences);

        /// <summary>Problems read "file: state 'Idle': steps[1].seconds: reason".</summary>
        private void Problem(string state, string field, string reason)
        {
            // An empty state means the machine level, and an empty field means the item itself:
            // ("", "") gives "$", ("", "start") gives "start" and ("Idle", "") gives "state
            // 'Idle'".
            string where = state.Length == 0 ? (field.Length > 0 ? field : "$") : field.Length > 0 ? $"state '{state}': {field}" : $"state '{state}'";
            context.Problem(where, reason);
        }

        public void Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                Problem("", "", "expected a JSON object");
                return;
            }
            CheckKeys(root, machineKeys, "", "");
            // The default name is used only when the key is absent. A name that is not text has
            // already been reported by TryString and must not be covered up by a default.
            if (TryString(root, "name", "", "name", out string name)) machine.Name = name;
            else if (!root.TryGetProperty("name", out _)) machine.Name = DefaultName(context.File);

            // Variables come before states so that the machine already has them when step fields
            // are bound.
            if (root.TryGetProperty("variables", out JsonElement variables)) ReadVariables(variables);

            // Without states there is nothing for transitions or the start to lead to, so reading
            // ends here and those keys are not checked.
            if (!root.TryGetProperty("states", out JsonElement states) || states.ValueKind != JsonValueKind.Array || states.GetArrayLength() == 0)
            {
                Problem("", "states", "a machine needs a list of at least one state");
                return;
            }
            // all states first, so transitions can lead to states further down
            var created = new List<(MachineState? State, JsonElement Json)>();
            int index = 0;
            // The index grows for rejected states too, so "states[2]" is always the third entry in
            // the file.
            foreach (JsonElement state in states.EnumerateArray()) created.Add((CreateState(state, index++), state));
            foreach ((MachineState? state, JsonElement json) in created)
            {
                // A rejected state was reported by CreateState; its steps and transitions are not
                // looked at.
                if (state == null) continue;
                ReadSteps(state, json);
                if (json.TryGetProperty("transitions", out JsonElement transitions))
                    ReadTransitions(transitions, state.Name, "transitions", (e, target) => state.AddTransition(e, target));
            }

            if (root.TryGetProperty("globalTransitions", out JsonElement global))
                ReadTransitions(global, "", "globalTransitions", machine.AddGlobalTransition);

            // The start is optional: without the key, StartState is left untouched here and no
            // problem is reported.
            if (TryString(root, "start", "", "start", out string start))
            {
                MachineState? found = machine.FindState(start);
                if (found == null) Problem("", "start", $"no state named '{start}'");
                else machine.StartState = found;
            }
        }

        private static string DefaultName(string path)
        {
            string fileName = Path.GetFileName(path);
            // The extension has two dots, so "Door.machine.json" must lose all of it to give
            // "Door"; GetFileNameWithoutExtension alone would leave "Door.machine".
            return fileName.EndsWith(Extension, StringComparison.Ordinal) ? fileName[..^Extension.Length] : Path.GetFileNameWithoutExtension(fileName);
        }

        private void ReadVariables(JsonElement variables)
        {
            if (variables.ValueKind != JsonValueKind.Array)
            {
                Problem("", "variables", "expected a list of { \"name\", \"type\", \"value\" }");
                return;
            }
            int i = 0;
            foreach (JsonElement v in variables.EnumerateArray())
            {
                // The index is raised before any check can skip the entry, which keeps later
                // positions right.
                string at = $"variables[{i++}]";
                if (v.ValueKind != JsonValueKind.Object)
                {
                    Problem("", at, "expected an object with name, type and value");
                    continue;
                }
                CheckKeys(v, variableKeys, "", at);
                if (!TryString(v, "name", "", at + ".name", out string name, required: true)) continue;
                if (name.Length == 0) { Problem("", at + ".name", "a variable needs a name"); continue; }
                // The lookup is in the machine itself, so it catches names from earlier entries
                // and any the machine held before reading.
                if (machine.FindVariable(name) != null) { Problem("", at + ".name", $"a second variable named '{name}'"); continue; }
                if (!TryString(v, "type", "", at + ".type", out string type, required: true)) continue;
                // A missing value means false, 0 or empty text, depending on the type. A JSON null
                // is not missing: it counts as a value of the wrong kind and is reported.
                bool hasValue = v.TryGetProperty("value", out JsonElement value);
                switch (type)
                {
                    case "bool":
                        if (hasValue && value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { Problem("", at + ".value", "expected true or false"); continue; }
                        // The order matters: hasValue must be tested first, because GetBoolean
                        // throws on the default element left by a missing key.
                        machine.AddBoolVariable(name, hasValue && value.GetBoolean());
                        break;
                    case "int":
                        int whole = 0;
                        // TryGetInt32 refuses both fractions and overflow, so 2.5 and 3000000000
                        // are reported. When the key is missing, whole stays 0.
                        if (hasValue && (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out whole))) { Problem("", at + ".value", "expected a whole number"); continue; }
                        machine.AddIntVariable(name, whole);
                        break;
                    case "float":
                        // A number too large for a float, such as 1e99, is read as infinity, and
                        // the finite test turns that into a problem.
                        if (hasValue && (value.ValueKind != JsonValueKind.Number || !float.IsFinite(value.GetSingle()))) { Problem("", at + ".value", "expected a number"); continue; }
                        machine.AddFloatVariable(name, hasValue ? value.GetSingle() : 0f);
                        break;
                    case "string":
                        if (hasValue && value.ValueKind != JsonValueKind.String) { Problem("", at + ".value", "expected text"); continue; }
                        machine.AddStringVariable(name, hasValue ? value.GetString()! : "");
                        break;
                    default:
                        // Type names match exactly, so "Bool" ends up here.
                        Problem("", at + ".type", $"unknown variable type '{type}' (bool, int, float or string)");
                        break;
                }
            }
        }

        private MachineState? CreateState(JsonElement json, int index)
        {
            string at = $"states[{index}]";
            if (json.ValueKind != JsonValueKind.Object)
            {
                Problem("", at, "expected a state object");
                return null;
            }
            // The name is read before the keys are checked so that unknown keys can be reported
            // under the state's name.
            if (!TryString(json, "name", "", at + ".name", out string name, required: true)) return null;
            CheckKeys(json, stateKeys, name, "");
            if (name.Length == 0) { Problem("", at + ".name", "a state needs a name"); return null; }
            if (machine.FindState(name) != null) { Problem(name, "name", "a second state with this name"); return null; }
            // The result is ignored on purpose: a missing description is fine, and one that is not
            // text is reported while the state is still added with an empty one, so transitions to
            // it can be checked.
            TryString(json, "description", name, "description", out string description);
            return machine.AddState(name, description);
        }

        private void ReadSteps(MachineState state, JsonElement json)
        {
            // Steps are optional; a state without the key simply has none.
            if (!json.TryGetProperty("steps", out JsonElement steps)) return;
            if (steps.ValueKind != JsonValueKind.Array)
            {
                Problem(state.Name, "steps", "expected a list of steps");
                return;
            }
            int i = 0;
            foreach (JsonElement step in steps.EnumerateArray()) ReadStep(state, step, $"steps[{i++}]");
        }

        private void ReadStep(MachineState state, JsonElement json, string at)
        {
            if (json.ValueKind != JsonValueKind.Object) { Problem(state.Name, at, "expected a step object with a \"type\""); return; }
            if (!TryString(json, "type", state.Name, at + ".type", out string typeName, required: true)) return;
            Type? type = ContentTypes.Find(typeof(StateAction), typeName);
            // The type must have a public constructor without parameters, because CreateInstance
            // below passes none.
            if (type == null || type.GetConstructor(Type.EmptyTypes) == null)
            {
                Problem(state.Name, at + ".type", $"unknown step type '{typeName}' (or one that two assemblies define: use its full name)");
                return;
            }
            var step = (StateAction)Activator.CreateInstance(type)!;
            // Reset runs before binding so that values from the file replace the defaults. The
            // step has no Machine until AddStep, so a hook that uses Entity, Engine or Time here
            // throws and becomes a problem.
            try { step.OnReset(); }
            catch (Exception e) { Problem(state.Name, at, $"{typeName} failed to reset: {e.Message}"); return; }

            IReadOnlyDictionary<string, FieldInfo> fields = BindableFields.Of(type);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // The count marks where this step's own problems begin. The old-form check comes after
            // it, so a step in that form is also dropped below.
            int problemsBefore = context.Problems.Count;
            bool oldComponentForm = ReportOldComponentForm(state.Name, json, at, typeName, fields);
            foreach (JsonProperty property in json.EnumerateObject())
            {
                string field = $"{at}.{property.Name}";
                // A parsed object keeps repeated keys, so they have to be caught here.
                if (!seen.Add(property.Name)) { Problem(state.Name, field, "given twice"); continue; }
                // "type" and "enabled" are handled before the field lookup, so a step field with
                // either name could not be set from a file.
                if (property.Name == "type") continue;
                // The old form has been reported once already; skipping its keys avoids follow-up
                // problems about the same mistake.
                if (oldComponentForm && (property.Name == LegacyComponentKey ||
                    (fields.TryGetValue(property.Name, out FieldInfo? old) && old.FieldType == typeof(TargetComponent)))) continue;
                if (property.Name == "enabled")
                {
                    if (property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) step.Enabled = property.Value.GetBoolean();
                    else Problem(state.Name, field, "expected true or false");
                    continue;
                }
                if (!fields.TryGetValue(property.Name, out FieldInfo? info))
                {
                    Problem(state.Name, field, $"{typeName} has no field '{property.Name}'");
                    continue;
                }
                // Bind takes a finished location text, so it is put together here in the same
                // shape as Problem makes.
                stepFields.Bind(step, info, property.Value, $"state '{state.Name}': {field}");
            }
            foreach ((string name, FieldInfo info) in fields)
            {
                // Only component targets are mandatory; other fields left out keep what the
                // constructor or OnReset gave them. A target that was given but failed to bind is
                // in seen, so it is not also called missing.
                if (info.FieldType == typeof(TargetComponent) && !seen.Contains(name) && !oldComponentForm)
                    Problem(state.Name, $"{at}.{name}", $"missing: {typeName} needs a component, {StepFields.ComponentFormHint}");
            }
            // CheckFields judges how fields fit together, so it runs only when each one was read
            // without a problem.
            if (context.Problems.Count > problemsBefore) return;
            (string Field, string Reason)? misfit;
            try { misfit = step.CheckFields(); }
            catch (Exception e) { Problem(state.Name, at, $"{typeName} failed to check its fields: {e.Message}"); return; }
            // The pattern matches only a non-null result, so null, meaning no misfit, leads to
            // AddStep, which gives the step its Machine and State.
            if (misfit is var (badField, reason)) Problem(state.Name, $"{at}.{badField}", reason);
            else state.AddStep(step);
        }

        /// <summary>
        /// Steps once named their component in a "component" field beside an entity "target"; the component now
        /// goes in the target ("HUD/Prompt:Text"). True when the step still uses the old form (reported once).
        /// </summary>
        private bool ReportOldComponentForm(string state, JsonElement json, string at, string typeName, IReadOnlyDictionary<string, FieldInfo> fields)
        {
            // A step type with a real field called "component" is not in the old form, and the key
            // is then bound like any other.
            if (fields.ContainsKey(LegacyComponentKey) || !json.TryGetProperty(LegacyComponentKey, out JsonElement component)) return false;
            string? targetField = null;
            foreach ((string name, FieldInfo info) in fields)
            {
                if (info.FieldType == typeof(TargetComponent)) { targetField = name; break; }
            }
            if (targetField == null) return false;
            // The hint is built from what the step gives. With component "Door" and no target it
            // suggests the owner keyword followed by ":Door"; a component that is not text is
            // shown as "Type".
            string entity = json.TryGetProperty(targetField, out JsonElement t) && t.ValueKind == JsonValueKind.String && t.GetString()!.Length > 0
                ? t.GetString()!
                : TargetEntity.OwnerKeyword;
            string type = component.ValueKind == JsonValueKind.String ? component.GetString()! : "Type";
            Problem(state, $"{at}.{LegacyComponentKey}",
                $"{typeName} has no field '{LegacyComponentKey}' any more: name the component in the target, \"{targetField}\": \"{entity}:{type}\"");
            return true;
        }

        private void ReadTransitions(JsonElement json, string state, string field, Action<string, MachineState> add)
        {
            if (json.ValueKind != JsonValueKind.Object)
            {
                Problem(state, field, "expected an object of event name → state name");
                return;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty t in json.EnumerateObject())
            {
                string at = $"{field}.{t.Name}";
                if (t.Name.Length == 0) { Problem(state, field, "an event needs a name"); continue; }
                // Empty and repeated event names are turned into problems here because
                // MachineState.AddTransition throws on both.
                if (!seen.Add(t.Name)) { Problem(state, at, "a second transition on this event"); continue; }
                if (t.Value.ValueKind != JsonValueKind.String) { Problem(state, at, "expected the name of a state"); continue; }
                MachineState? target = machine.FindState(t.Value.GetString()!);
                // This also happens when the target state exists in the file but was rejected by
                // CreateState.
                if (target == null) { Problem(state, at, $"no state named '{t.Value.GetString()}'"); continue; }
                add(t.Name, target);
            }
        }

        /// <summary>
        /// False means missing or not text. Text of the wrong kind, null included, is always
        /// reported, but a missing key only when required. Empty text returns true, so callers that
        /// need content check the length themselves.
        /// </summary>
        private bool TryString(JsonElement obj, string key, string state, string field, out string value, bool required = false)
        {
            value = "";
            if (!obj.TryGetProperty(key, out JsonElement element))
            {
                if (required) Problem(state, field, "missing");
                return false;
            }
            if (element.ValueKind != JsonValueKind.String)
            {
                Problem(state, field, "expected text");
                return false;
            }
            value = element.GetString()!;
            return true;
        }

        private void CheckKeys(JsonElement obj, string[] known, string state, string prefix)
        {
            foreach (JsonProperty p in obj.EnumerateObject())
            {
                // The match is case-sensitive, so "Name" is unknown. With prefix "variables[0]", a
                // key "vale" is reported as "variables[0].vale".
                if (Array.IndexOf(known, p.Name) < 0) Problem(state, prefix.Length > 0 ? $"{prefix}.{p.Name}" : p.Name, "unknown field");
            }
        }
    }
}
