/*
 * Turns scene and template JSON into entities in two steps: the tree is walked to create entities
 * and components and set plain fields, then references between them are resolved. LoadSceneFile
 * and Instantiate both read through TryParse and end in Build, which opens a batch and calls
 * CreateEntity for each entry; nested templates come back to Build through CreateFromTemplate.
 * Problems gather in a LoadContext rather than stopping the load, so one run can report several. A
 * nested template has its own context, whose problems are copied outward, and Build destroys what
 * it made when its context holds any.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// Creates entities from scene and template files. A file with any problem creates nothing: the problems
/// name the file, the JSON path and the reason. An entity { "template": PATH } is a copy of a template file
/// that may set its own transform, name, tag, layer and active flag, add components and children, and
/// change fields of the template's components through "overrides" (README.md, "Scene files").
/// </summary>
public static class SceneLoader
{
    /// <summary>
    /// CreateEntity reports a field outside this set, so a new entity field must be added here as
    /// well as read there.
    /// </summary>
    private static readonly HashSet<string> entityKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "survivesSceneLoads", "components", "children", "template", "overrides"];
    /// <summary>
    /// AddComponent reads these itself and has BindFields skip them, since it would otherwise look
    /// them up as fields of the component.
    /// </summary>
    private static readonly HashSet<string> componentKeys = ["type", "enabled"];
    /// <summary>
    /// There is no "type" here: the override's key already names the component, so a "type" inside
    /// it is looked up as an ordinary field.
    /// </summary>
    private static readonly HashSet<string> overrideKeys = ["enabled"];
    /// <summary>
    /// "$schema" is accepted and ignored, so a file that points an editor at its schema still
    /// loads.
    /// </summary>
    private static readonly HashSet<string> sceneKeys = ["name", "settings", "entities", "$schema"];

    /// <summary>
    /// Lets content files hold comments and trailing commas. WrappedOptions must accept the same
    /// syntax, or a template that parsed once would fail when it is wrapped and parsed again.
    /// </summary>
    public static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>A content file's JSON put inside one more array: the reader's default depth (64) plus that one.</summary>
    private static readonly JsonDocumentOptions WrappedOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 65 };

    /// <summary>Loads a scene file into the scene; returns the problems (empty on success) and sets the settings.</summary>
    public static List<ContentProblem> LoadSceneFile(Engine engine, string contentPath, out SceneSettings settings)
    {
        // Set before anything can fail, so each early return still hands the caller default
        // settings.
        settings = new SceneSettings();
        var context = new LoadContext(engine.Scene, engine.Resources, contentPath);
        if (!TryParse(engine.Content, contentPath, context, out JsonDocument? doc)) return context.Problems;
        using (doc)
        {
            JsonElement root = doc!.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                context.Problem("$", "a scene file is an object with \"entities\"");
                return context.Problems;
            }
            foreach (JsonProperty p in root.EnumerateObject())
            {
                // Reading goes on after an unknown field to find more problems; this one is enough
                // to make Build discard the entities later.
                if (!sceneKeys.Contains(p.Name)) context.Problem($"$.{p.Name}", $"unknown scene field '{p.Name}'");
            }
            // the scene's name comes from its file; the field is a label for people, but it must be text
            if (root.TryGetProperty("name", out JsonElement label) && label.ValueKind != JsonValueKind.String)
                context.Problem("$.name", "a scene's name is text");
            // A bad setting leaves a problem but still gives a settings object. It goes in force
            // below even if the load then fails, so a caller that keeps the engine has to reset
            // it.
            if (root.TryGetProperty("settings", out JsonElement s)) settings = ReadSettings(s, context);
            // in force while the entities are made: their creation hooks may ask (phone mode, say)
            engine.Scenes.Settings = settings;
            // An empty array passes this test and gives a scene without entities; a missing or
            // differently typed field ends the load.
            if (!root.TryGetProperty("entities", out JsonElement entities) || entities.ValueKind != JsonValueKind.Array)
            {
                context.Problem("$.entities", "a scene file needs an array \"entities\"");
                return context.Problems;
            }
            // The created list is not needed, as the problems tell success from failure. The
            // scene's own path starts the chain, so a template reference back to this file counts
            // as a cycle.
            Build(context, entities, null, "$.entities", [contentPath]);
        }
        return context.Problems;
    }

    /// <summary>Creates one entity from a template file (an entity object) under parent; null and a logged error on problems.</summary>
    public static Entity? Instantiate(Engine engine, string templatePath, Entity? parent = null)
    {
        var context = new LoadContext(engine.Scene, engine.Resources, templatePath);
        if (!TryParse(engine.Content, templatePath, context, out JsonDocument? doc))
        {
            LogProblems(context.Problems);
            return null;
        }
        // JSON elements read from the document's memory, so it stays open until the template is
        // built.
        using (doc)
        {
            Entity? created = BuildTemplate(context, doc!.RootElement, parent);
            // Does nothing on an empty list, so success needs no branch of its own.
            LogProblems(context.Problems);
            return created;
        }
    }

    /// <summary>Creates an entity from a parsed template under parent; problems go to the context.</summary>
    internal static Entity? BuildTemplate(LoadContext context, JsonElement root, Entity? parent) =>
        BuildTemplate(context, root, parent, [context.File]);

    /// <summary>chain: the files being built, outermost first, ending with this template (for the cycle check).</summary>
    private static Entity? BuildTemplate(LoadContext context, JsonElement root, Entity? parent, string[] chain)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            context.Problem("$", "a template file is one entity object");
            return null;
        }
        // the raw text keeps the file's comments, so it is read with the file's options; the brackets add one
        // level, so a template as deep as its own file may be must still parse
        var array = JsonDocument.Parse("[" + root.GetRawText() + "]", WrappedOptions);
        // References put off during the walk are resolved before Build returns, while this
        // document is still open.
        using (array)
        {
            // singleRoot keeps the added brackets out of reported paths: the root stays "$"
            // instead of "$[0]", and its name is "$.name".
            List<Entity> created = Build(context, array.RootElement, parent, "$", chain, singleRoot: true);
            // The count is 0 when Build threw the entity away because of a problem, and that
            // becomes null.
            return created.Count == 1 ? created[0] : null;
        }
    }

    /// <summary>Reports problems as one error line naming the first and counting the rest.</summary>
    public static void LogProblems(IReadOnlyList<ContentProblem> problems)
    {
        if (problems.Count == 0) return;
        // With 3 problems the line shows the first and adds "(and 2 more problem(s); run
        // --validate)"; with 1 nothing is added.
        string more = problems.Count > 1 ? $" (and {problems.Count - 1} more problem(s); run --validate)" : "";
        Log.Error($"{problems[0]}; nothing of it was loaded{more}");
    }

    /// <summary>
    /// Finds, reads and parses a content file. True hands the caller a document to dispose; false
    /// means doc is null and the context has gained a problem, which CreateFromTemplate relies on
    /// when it quotes the first one.
    /// </summary>
    internal static bool TryParse(ContentRoot content, string contentPath, LoadContext context, out JsonDocument? doc)
    {
        doc = null;
        // Noted before the lookup, so a file that is missing or does not parse is recorded as used
        // too.
        context.Resources.NoteUsed(contentPath);
        string? full = content.FindFile(contentPath, out string reason);
        if (full == null)
        {
            context.Problem("$", reason);
            return false;
        }
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(full), JsonOptions);
            return true;
        }
        catch (JsonException e)
        {
            context.Problem($"line {e.LineNumber + 1}", $"not valid JSON: {FirstSentence(e.Message)}");
            return false;
        }
        catch (IOException e)
        {
            context.Problem("$", e.Message);
            return false;
        }
    }

    /// <summary>
    /// Drops the position details from " Path:" on: "Bad value. Path: $.x" becomes "Bad value.". A
    /// message without that marker, or starting with it, is returned whole, so the result is not
    /// cut down to nothing.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Creates the array's entities all or none. It returns the roots in file order, or an empty
    /// list if the context holds any problem, including those noted before the call, such as a bad
    /// setting.
    /// </summary>
    private static List<Entity> Build(LoadContext context, JsonElement entities, Entity? parent, string jsonPath, string[] chain, bool singleRoot = false)
    {
        Scene scene = context.Scene;
        var created = new List<Entity>();
        // Creation hooks wait while the batch is open, so they do not see half-filled entities. A
        // nested template opens its own batch inside this one.
        using (scene.BeginBatch())
        {
            int i = 0;
            foreach (JsonElement e in entities.EnumerateArray())
            {
                // The index counts entries, not successes: the third entry is "$.entities[2]" even
                // if the first two failed.
                string path = singleRoot ? jsonPath : $"{jsonPath}[{i}]";
                i++;
                Entity? entity = CreateEntity(context, e, parent, path, chain);
                if (entity != null)
                {
                    created.Add(entity);
                    context.LocalRoots.Add(entity);
                }
            }
            // Runs after the whole array, so a reference may point to an entity further down the
            // file. It comes before the count below so that problems found while resolving also
            // discard the file.
            context.ResolveDeferred();
            if (context.Problems.Count > 0)
            {
                // nothing of a broken file is kept; no hook has run yet inside the batch
                foreach (Entity e in created) e.Destroy();
                // An empty list is how BuildTemplate learns that the build failed.
                created.Clear();
            }
        }
        return created;
    }

    /// <summary>
    /// Makes one entity and, by recursion, its children. Null comes back only when there is no
    /// entity to go on with: the JSON is not an object or its template failed. Other problems are
    /// noted and the walk continues, so a returned entity may still be discarded by Build.
    /// </summary>
    private static Entity? CreateEntity(LoadContext context, JsonElement json, Entity? parent, string path, string[] chain)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Problem(path, "an entity is an object");
            return null;
        }
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (!entityKeys.Contains(p.Name)) context.Problem($"{path}.{p.Name}", $"unknown entity field '{p.Name}'");
        }
        var binder = new ValueBinder(context);
        bool isInstance = json.TryGetProperty("template", out JsonElement templateRef);
        // An instance without a name keeps the one its template gave it; a plain entity has no
        // such fallback.
        string? name = EntityName(context, json, path, required: !isInstance);
        Entity entity;
        if (isInstance)
        {
            Entity? fromTemplate = CreateFromTemplate(context, templateRef, parent, $"{path}.template", chain);
            // The reason is already in this context, so nothing more is reported here.
            if (fromTemplate == null) return null;
            entity = fromTemplate;
            if (name != null) entity.Name = name;
            // before the instance's own components and children: overrides reach only what the template made
            if (json.TryGetProperty("overrides", out JsonElement overrides)) ApplyOverrides(context, binder, entity, overrides, $"{path}.overrides");
        }
        else
        {
            if (json.TryGetProperty("overrides", out _)) context.Problem($"{path}.overrides", "only a template instance has overrides");
            // A missing or unusable name is already a problem, so the empty name only lets the
            // rest of the entity be checked before Build discards it.
            entity = context.Scene.CreateEntity(name ?? "", parent);
        }
        // One Try covers the block, so the first bad value ends it and the settings after it are
        // neither applied nor checked in this load. Components and children below are still read.
        Try(context, () =>
        {
            // Convert throws on a JSON null for the types used in this block, so a null in the
            // file does not reach the casts.
            if (json.TryGetProperty("tag", out JsonElement tag)) entity.Tag = (string)binder.Convert(typeof(string), tag, $"{path}.tag")!;
            if (json.TryGetProperty("layer", out JsonElement layer)) entity.Layer = Layer(context, layer, $"{path}.layer");
            if (json.TryGetProperty("position", out JsonElement pos)) entity.Transform.LocalPosition = (Vector3)binder.Convert(typeof(Vector3), pos, $"{path}.position")!;
            if (json.TryGetProperty("rotation", out JsonElement rot)) entity.Transform.LocalEulerAngles = (Vector3)binder.Convert(typeof(Vector3), rot, $"{path}.rotation")!;
            if (json.TryGetProperty("scale", out JsonElement scale))
            {
                // A single number scales the axes alike: 2 gives (2, 2, 2), the same as [2, 2, 2].
                entity.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                    ? new Vector3((float)binder.Convert(typeof(float), scale, $"{path}.scale")!)
                    : (Vector3)binder.Convert(typeof(Vector3), scale, $"{path}.scale")!;
            }
            if (json.TryGetProperty("survivesSceneLoads", out JsonElement keep)) entity.SurvivesSceneLoads = (bool)binder.Convert(typeof(bool), keep, $"{path}.survivesSceneLoads")!;
            if (json.TryGetProperty("active", out JsonElement active)) entity.SetActive((bool)binder.Convert(typeof(bool), active, $"{path}.active")!);
        });

        // On an instance these come on top of the components the template made; changing one of
        // those is the job of overrides.
        if (json.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array) context.Problem($"{path}.components", "expected an array of components");
            else
            {
                int i = 0;
                foreach (JsonElement c in components.EnumerateArray()) AddComponent(context, binder, entity, c, $"{path}.components[{i++}]");
            }
        }
        if (json.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array) context.Problem($"{path}.children", "expected an array of entities");
            else
            {
                int i = 0;
                // The result is not needed: the child is created under this entity, and only roots
                // go into Build's list. A child that fails has noted a problem, which discards the
                // whole tree.
                foreach (JsonElement child in children.EnumerateArray()) CreateEntity(context, child, entity, $"{path}.children[{i++}]", chain);
            }
        }
        return entity;
    }

    /// <summary>The entity's name: required unless it comes from a template; null when absent or unusable.</summary>
    private static string? EntityName(LoadContext context, JsonElement json, string path, bool required)
    {
        if (!json.TryGetProperty("name", out JsonElement n))
        {
            if (required) context.Problem($"{path}.name", "an entity needs a name");
            return null;
        }
        // A name that is not text becomes empty here, so both mistakes share the message below.
        string name = n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (name.Length == 0)
        {
            context.Problem($"{path}.name", "a name is non-empty text");
            return null;
        }
        // Paths such as "Child/Path:Type" use '/' between entities and ':' before the type, so a
        // name holding either could not be addressed.
        if (name.Contains('/') || name.Contains(':'))
        {
            context.Problem($"{path}.name", "names cannot contain '/' or ':'");
            return null;
        }
        return name;
    }

    /// <summary>
    /// Builds a nested template in a context of its own, so JSON paths and references are read
    /// against the template's file, then repeats its problems at the place in the outer file that
    /// named it. Null means that outer has gained a problem.
    /// </summary>
    private static Entity? CreateFromTemplate(LoadContext outer, JsonElement templateRef, Entity? parent, string path, string[] chain)
    {
        if (templateRef.ValueKind != JsonValueKind.String)
        {
            outer.Problem(path, "expected a template path");
            return null;
        }
        string templatePath = templateRef.GetString()!;
        // Checked before the file is read, since a cycle would recurse without end. Paths are
        // compared as exact text. If a is building b and b names a, the problem reads "a → b → a".
        if (Array.IndexOf(chain, templatePath) >= 0)
        {
            outer.Problem(path, $"template cycle: {string.Join(" → ", chain)} → {templatePath}");
            return null;
        }
        var inner = new LoadContext(outer.Scene, outer.Resources, templatePath);
        if (!TryParse(outer.Resources.Content, templatePath, inner, out JsonDocument? doc))
        {
            outer.Problem(path, $"template '{templatePath}': {inner.Problems[0].Reason}");
            return null;
        }
        using (doc)
        {
            // The chain is extended as a new array, so siblings may use the same template without
            // being taken for a cycle.
            Entity? e = BuildTemplate(inner, doc!.RootElement, parent, [.. chain, templatePath]);
            foreach (ContentProblem p in inner.Problems) outer.Problem(path, $"template {p}");
            return e;
        }
    }

    /// <summary>
    /// "Child/Path:Type": { field: value } sets fields of a component the template made (":Type" is the
    /// template's root). Values bind like component fields; a listener list replaces the template's listeners.
    /// </summary>
    private static void ApplyOverrides(LoadContext context, ValueBinder binder, Entity instance, JsonElement overrides, string path)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            context.Problem(path, "expected an object of \"Child/Path:Type\": { field: value }");
            return;
        }
        foreach (JsonProperty p in overrides.EnumerateObject())
        {
            // The key is quoted in brackets because it can contain '/' and ':', for example
            // $.entities[0].overrides[':Type'].
            string at = $"{path}['{p.Name}']";
            Component? target = OverrideTarget(context, instance, p.Name, at);
            // OverrideTarget has already reported why, and the remaining overrides are still
            // checked.
            if (target == null) continue;
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                context.Problem(at, "expected an object of field values");
                continue;
            }
            // A Try of its own, so a bad "enabled" does not keep the fields below from being
            // bound.
            Try(context, () =>
            {
                if (p.Value.TryGetProperty("enabled", out JsonElement enabled)) target.Enabled = (bool)binder.Convert(typeof(bool), enabled, $"{at}.enabled")!;
            });
            IReadOnlyDictionary<string, FieldInfo> fields = BindableFields.Of(target.GetType());
            // BindFields adds listeners to the list a component already holds, so the template's
            // are removed first, or both sets would be called. They are there to remove because
            // the template's own Build has resolved them; the override's listeners join later,
            // when the outer file is resolved.
            foreach (JsonProperty f in p.Value.EnumerateObject())
            {
                if (fields.TryGetValue(f.Name, out FieldInfo? field) && field.GetValue(target) is CallbackList list) list.ClearSceneListeners();
            }
            binder.BindFields(target, p.Value, at, overrideKeys);
        }
    }

    /// <summary>
    /// Finds the one component a key names, or reports a problem and returns null. "Arm/Hand:Type"
    /// steps from the instance to Arm, then Hand, and looks for Type there; ":Type" has an empty
    /// path and stays on the instance itself.
    /// </summary>
    private static Component? OverrideTarget(LoadContext context, Entity instance, string key, string path)
    {
        LoadContext.SplitTarget(key, out string entityPath, out string? typeName);
        if (string.IsNullOrEmpty(typeName))
        {
            context.Problem(path, "an override is named \"Child/Path:Type\", or \":Type\" for the template's root");
            return null;
        }
        Entity entity = instance;
        if (entityPath.Length > 0)
        {
            foreach (string part in entityPath.Split('/'))
            {
                Entity? child = entity.Transform.Find(part)?.Entity;
                if (child == null)
                {
                    context.Problem(path, $"the template has no entity at '{entityPath}'");
                    return null;
                }
                entity = child;
            }
        }
        Type? type = ContentTypes.Find(typeof(Component), typeName);
        if (type == null)
        {
            context.Problem(path, $"unknown component type '{typeName}'");
            return null;
        }
        string where = entityPath.Length > 0 ? $"'{entityPath}'" : "the template's root";
        Component? found = null;
        foreach (Component c in entity.Components)
        {
            // A base type matches components derived from it, so two different subclasses on one
            // entity count as more than one match.
            if (!type.IsInstanceOfType(c)) continue;
            // A second match is refused rather than ignored, as taking the first would make the
            // result depend on component order.
            if (found != null)
            {
                context.Problem(path, $"{where} has more than one {typeName}; an override cannot tell them apart");
                return null;
            }
            found = c;
        }
        if (found == null) context.Problem(path, $"{where} has no {typeName}");
        return found;
    }

    private static void AddComponent(LoadContext context, ValueBinder binder, Entity entity, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            context.Problem(path, "a component needs \"type\"");
            return;
        }
        string name = typeName.GetString()!;
        Type? type = ContentTypes.Find(typeof(Component), name);
        if (type == null)
        {
            context.Problem($"{path}.type", $"unknown component type '{name}'");
            return;
        }
        Component component;
        try
        {
            // The component exists before its fields are bound; the batch opened in Build holds
            // its hooks back until they are.
            component = entity.AddComponent(type);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            // TargetInvocationException wraps what the constructor threw, so the inner message
            // gives the real reason; without an inner exception the outer message is used.
            context.Problem($"{path}.type", $"{name} cannot be created: {e.InnerException?.Message ?? e.Message}");
            return;
        }
        Try(context, () =>
        {
            if (json.TryGetProperty("enabled", out JsonElement enabled)) component.Enabled = (bool)binder.Convert(typeof(bool), enabled, $"{path}.enabled")!;
        });
        // Plain values are set now, while references and listeners are queued in the context for
        // ResolveDeferred.
        binder.BindFields(component, json, path, componentKeys);
    }

    /// <summary>
    /// Takes a whole number from 0 to 31 or a layer name. 32 and 1.5 fall through to the last
    /// throw, and the text "3" is looked up as a name, not read as a number. It throws instead of
    /// noting a problem, so it must be called inside Try.
    /// </summary>
    private static int Layer(LoadContext context, JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n is >= 0 and <= 31) return n;
        if (value.ValueKind == JsonValueKind.String)
        {
            int byName = context.Scene.Engine.GetSystem<Physics.PhysicsWorld>().NameToLayer(value.GetString()!);   // the engine's own layer names
            if (byName is >= 0 and <= 31) return byName;
            throw new ContentException(path, $"unknown layer '{value.GetString()}'");
        }
        throw new ContentException(path, "a layer is 0..31 or a layer name");
    }

    /// <summary>
    /// Reads each setting in its own Try, so one bad value is noted and the others are still read.
    /// The result is never null, even when the JSON is not an object.
    /// </summary>
    private static SceneSettings ReadSettings(JsonElement json, LoadContext context)
    {
        var settings = new SceneSettings();
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Problem("$.settings", "expected an object");
            return settings;
        }
        var binder = new ValueBinder(context);
        foreach (JsonProperty p in json.EnumerateObject())
        {
            string path = $"$.settings.{p.Name}";
            Try(context, () =>
            {
                switch (p.Name)
                {
                    case "phoneMode": settings.PhoneMode = (bool)binder.Convert(typeof(bool), p.Value, path)!; break;
                    case "skybox":
                        // Only the path is kept; the material loaded below is dropped, because
                        // loading it serves as the check.
                        settings.Skybox = (string)binder.Convert(typeof(string), p.Value, path)!;
                        // read here, as a material, so a missing one or one outside content/ is the scene's problem
                        binder.Context.LoadAsset(typeof(Rendering.Material), settings.Skybox, path);
                        break;
                    case "ambient": settings.Ambient = (Vector3)binder.Convert(typeof(Vector3), p.Value, path)!; break;
                    case "groundAmbient": settings.GroundAmbient = (Vector3)binder.Convert(typeof(Vector3), p.Value, path)!; break;
                    case "fogDensity":
                        float fog = (float)binder.Convert(typeof(float), p.Value, path)!;
                        // Zero is allowed. NaN and negative numbers fail the first test, but
                        // positive infinity passes it, so the finite test is needed too.
                        settings.FogDensity = fog >= 0f && float.IsFinite(fog) ? fog : throw new ContentException(path, "expected a fog density per metre, 0 or more");
                        break;
                    // Only the direction counts, not the length: [0, -2, 0] is stored as (0, -1,
                    // 0).
                    case "lightDirection": settings.LightDirection = VectorMath.Normalize((Vector3)binder.Convert(typeof(Vector3), p.Value, path)!); break;
                    case "lightColor": settings.LightColor = (Vector3)binder.Convert(typeof(Vector3), p.Value, path)!; break;
                    case "navigation": settings.Navigation = Navigation.NavigationSettings.Read(p.Value, path, context.Scene.Engine.GetSystem<Physics.PhysicsWorld>()); break;
                    // Unlike unknown fields elsewhere, an unknown setting is kept instead of
                    // reported. Parsing its raw text makes a node that does not depend on the
                    // scene's document, which is disposed when loading ends.
                    default: settings.Extra[p.Name] = System.Text.Json.Nodes.JsonNode.Parse(p.Value.GetRawText()); break;
                }
            });
        }
        return settings;
    }

    /// <summary>
    /// Turns the exceptions a bad value raises into problems, so reading goes on after the block
    /// that failed; other exceptions reach the caller. ContentException carries its JSON path,
    /// while ArgumentOutOfRangeException has none and is placed at "$".
    /// </summary>
    private static void Try(LoadContext context, Action action)
    {
        try { action(); }
        catch (ContentException e) { context.Problem(e.JsonPath, e.Message); }
        catch (ArgumentOutOfRangeException e) { context.Problem("$", e.Message); }
    }
}
