using System.Numerics;
using System.Reflection;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.App;

/// <summary>
/// Takes edited content into the running game (--watch). A watcher on its own thread notes changed files under
/// the content folder and, once they have been quiet for a moment, hands them to the frame. There each file the
/// current scene uses (the scene file, any file read through the asset cache, settings/) is checked as
/// --validate checks it: a broken one is named with its JSON path in the log and on screen and the old version
/// keeps running; materials, shaders and the input settings alone are taken in place, with no scene load (other
/// settings are read at start and say so); anything else reloads the scene in place. The reload keeps the entities tagged with one of <see cref="KeptTags"/> and the main
/// camera's rig (its root and everything under it): their transforms, and every value field a file may set
/// (numbers, flags, vectors, text) that the edit left as it was (run-time state such as a look angle or fuel). Costs nothing per frame while no file
/// changes.
/// </summary>
public sealed class LiveReload : IEngineSystem, IDisposable
{
    /// <summary>How long a changed file must be left alone before it is read (editors write in several steps).</summary>
    public const int QuietMilliseconds = 150;

    private readonly Engine engine;
    private readonly object gate = new();
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly Timer quiet;
    private FileSystemWatcher? watcher;
    private volatile bool ready;
    private long lastNote;   // Stopwatch timestamp of the latest change noted
    // value-type fields of the kept entities' components as their files made them: (path, type, field) → value
    private readonly Dictionary<(string, Type, string), object?> asLoaded = new();
    private List<KeptEntity>? restoring;

    public LiveReload(Engine engine)
    {
        this.engine = engine;
        quiet = new Timer(_ => ready = true);
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>After the other systems' end of frame: a reload captures the frame as they left it.</summary>
    public int Order => 9_000;

    /// <summary>Tags of the entities a scene reload keeps in place (the game names its player's).</summary>
    public List<string> KeptTags { get; } = new();

    /// <summary>Scene reloads done so far.</summary>
    public int SceneReloads { get; private set; }

    /// <summary>Materials and shaders read again in place so far.</summary>
    public int AssetReloads { get; private set; }

    /// <summary>Starts watching the content folder (once).</summary>
    public void Start()
    {
        if (watcher != null) return;
        watcher = new FileSystemWatcher(engine.Content.Directory) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
        watcher.Changed += OnFileEvent;
        watcher.Created += OnFileEvent;
        watcher.Deleted += OnFileEvent;
        watcher.Renamed += (_, e) =>
        {
            Note(e.OldFullPath);
            Note(e.FullPath);
        };
        watcher.EnableRaisingEvents = true;
        RememberAsLoaded();
        Log.Info($"watching {engine.Content.Directory} for edits");
    }

    private void OnFileEvent(object sender, FileSystemEventArgs e) => Note(e.FullPath);

    /// <summary>Watcher thread: remembers the file and starts the quiet period again.</summary>
    private void Note(string fullPath)
    {
        if (Directory.Exists(fullPath)) return;
        string relative = engine.Content.Relative(fullPath);
        // editors' own files (backups, swap files) are not content
        if (relative.StartsWith("..", StringComparison.Ordinal) || relative.EndsWith('~') || relative.EndsWith(".swp", StringComparison.Ordinal)) return;
        lock (gate) changed.Add(relative);
        Interlocked.Exchange(ref lastNote, System.Diagnostics.Stopwatch.GetTimestamp());
        quiet.Change(QuietMilliseconds, Timeout.Infinite);
    }

    public void FrameEnd()
    {
        if (!ready) return;
        ready = false;
        // not quiet long enough yet (a file noted after the timer fired, or a timer that fired a little early by
        // this clock): wait out the rest, or the noted files would never be taken
        double quietFor = System.Diagnostics.Stopwatch.GetElapsedTime(Interlocked.Read(ref lastNote)).TotalMilliseconds;
        if (quietFor < QuietMilliseconds)
        {
            quiet.Change((int)Math.Ceiling(QuietMilliseconds - quietFor), Timeout.Infinite);
            return;
        }
        List<string> files;
        lock (gate)
        {
            files = [.. changed];
            changed.Clear();
        }
        files.Sort(StringComparer.Ordinal);
        try
        {
            Apply(files);
        }
        catch (Exception e)
        {
            Log.Exception(e, "live reload");
        }
    }

    private void Apply(List<string> files)
    {
        string scene = SceneFileSource.PathOf(engine.Scenes.ActiveSceneName);
        var used = new List<string>();
        foreach (string f in files)
        {
            if (f == scene || engine.Resources.IsLoaded(f) || IsSettings(f) || VertexOfLoaded(f)) used.Add(f);
        }
        if (used.Count == 0) return;

        bool inPlace = used.TrueForAll(f => f.EndsWith(".material.json", StringComparison.Ordinal) || IsShaderFile(f) || IsSettings(f));
        var problems = new List<ContentProblem>();
        foreach (string f in used) problems.AddRange(ContentValidator.ValidateFile(engine.Content, f));
        // what the edit did to the scene as a whole (a template or machine it builds from); a file broken in
        // itself is named once, not again through the scene
        if (problems.Count == 0 && !inPlace && !used.Contains(scene) && engine.Content.Exists(scene)) problems.AddRange(ContentValidator.ValidateFile(engine.Content, scene));
        if (problems.Count > 0)
        {
            foreach (ContentProblem p in problems) Log.Error($"edit not taken: {p}; the old version keeps running");
            string more = problems.Count > 1 ? $" (and {problems.Count - 1} more in the log)" : "";
            engine.GetSystem<OverlayLines>().Show($"edit not taken: {problems[0]}{more}", 12f, error: true);
            return;
        }
        foreach (string f in used)
        {
            if (!IsSettings(f)) continue;
            if (f == Input.InputSettings.ContentPath && engine.TryGetSystem<Input.InputSystem>() is { } input) input.Configure(Input.InputSettings.Load(engine.Content));
            else Notice($"{f} is read at start: the edit takes effect when the game starts again");
        }
        string names = string.Join(", ", used);
        if (inPlace)
        {
            foreach (string f in used)
            {
                if (!IsSettings(f)) ReadInPlace(f);
            }
            AssetReloads += used.Count;
            Notice($"reloaded {names} in place");
            return;
        }
        foreach (string f in used) engine.Resources.Forget(f);
        restoring = CaptureKept();
        engine.Scenes.LoadScene(engine.Scenes.ActiveSceneName);
        SceneReloads++;
        Notice($"reloaded scene '{engine.Scenes.ActiveSceneName}' for {names}");
    }

    private void Notice(string line)
    {
        Log.Info(line);
        engine.GetSystem<OverlayLines>().Show(line);
    }

    private static bool IsSettings(string f) => f.StartsWith("settings/", StringComparison.Ordinal);

    private static bool IsShaderFile(string f) => f.StartsWith("shaders/", StringComparison.Ordinal) && (f.EndsWith(".fs", StringComparison.Ordinal) || f.EndsWith(".vs", StringComparison.Ordinal));

    /// <summary>A vertex stage is read with its fragment file: it is in use when that one is.</summary>
    private bool VertexOfLoaded(string f) => f.EndsWith(".vs", StringComparison.Ordinal) && engine.Resources.IsLoaded(Path.ChangeExtension(f, ".fs"));

    /// <summary>Reads a material or shader again and puts its new values into the object already in use.</summary>
    private void ReadInPlace(string file)
    {
        string target = file.EndsWith(".vs", StringComparison.Ordinal) ? Path.ChangeExtension(file, ".fs") : file;
        IAsset? old = engine.Resources.Load(typeof(IAsset), target, out _);
        IAsset? fresh = engine.Resources.ReadAgain(target, out _);
        switch (old, fresh)
        {
            case (Material m, Material n): m.Assign(n); break;
            case (Shader s, Shader n): s.Assign(n); break;
        }
    }

    private void OnSceneLoaded(string name)
    {
        if (watcher == null) return;
        List<KeptEntity>? restore = restoring;
        restoring = null;
        RememberAsLoaded();
        if (restore == null) return;
        // the new file's values were noted first: the next edit is compared with them
        Restore(restore);
    }

    /// <summary>Notes the kept entities' value fields as the scene's files made them.</summary>
    private void RememberAsLoaded()
    {
        asLoaded.Clear();
        foreach (Entity e in KeptEntities())
        {
            foreach (Component c in e.Components)
            {
                foreach (FieldInfo f in ValueFields(c.GetType())) asLoaded[(e.Transform.Path, c.GetType(), f.Name)] = f.GetValue(c);
            }
        }
    }

    private List<KeptEntity> CaptureKept()
    {
        var kept = new List<KeptEntity>();
        foreach (Entity e in KeptEntities())
        {
            var fields = new List<KeptField>();
            string path = e.Transform.Path;
            foreach (Component c in e.Components)
            {
                foreach (FieldInfo f in ValueFields(c.GetType()))
                {
                    if (asLoaded.TryGetValue((path, c.GetType(), f.Name), out object? file)) fields.Add(new KeptField(c.GetType(), f, file, f.GetValue(c)));
                }
            }
            kept.Add(new KeptEntity(path, e.Transform.Position, e.Transform.Rotation, fields));
        }
        return kept;
    }

    private void Restore(List<KeptEntity> kept)
    {
        foreach (KeptEntity k in kept)
        {
            if (engine.Scene.FindByPath(k.Path) is not { } e) continue;
            e.Transform.Position = k.Position;
            e.Transform.Rotation = k.Rotation;
            foreach (KeptField f in k.Fields)
            {
                if (e.GetComponent(f.Type) is not { } c) continue;
                // a field the edit changed takes the file's new value; one it left alone keeps the run's
                if (Equals(f.Field.GetValue(c), f.FileValue)) f.Field.SetValue(c, f.RunValue);
            }
        }
    }

    /// <summary>Entities tagged with a kept tag and the main camera's rig, each with everything under it, parents first.</summary>
    private List<Entity> KeptEntities()
    {
        var roots = new List<Entity>();
        foreach (string tag in KeptTags)
        {
            if (engine.Scene.FindWithTag(tag) is { } e) roots.Add(e);
        }
        if (Rendering.Camera.GetMain(engine) is { } camera)
        {
            Entity rig = camera.Entity;
            while (rig.Parent != null) rig = rig.Parent;
            roots.Add(rig);
        }
        var all = new List<Entity>();
        foreach (Entity r in roots) AddTree(r, all);
        return all;
    }

    private static void AddTree(Entity e, List<Entity> into)
    {
        if (into.Contains(e)) return;
        into.Add(e);
        foreach (Transform child in e.Transform.Children) AddTree(child.Entity, into);
    }

    /// <summary>The fields a file may set that hold values (numbers, flags, vectors, text), not references.</summary>
    private static IEnumerable<FieldInfo> ValueFields(Type type)
    {
        foreach (FieldInfo f in BindableFields.Of(type).Values)
        {
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) yield return f;
        }
    }

    public void Dispose()
    {
        watcher?.Dispose();
        quiet.Dispose();
    }

    public void Shutdown() => Dispose();

    private sealed record KeptField(Type Type, FieldInfo Field, object? FileValue, object? RunValue);

    private sealed record KeptEntity(string Path, Vector3 Position, Quaternion Rotation, List<KeptField> Fields);
}
