namespace Fledgling.Platform.Core;

/// <summary>Builds a named scene into the world; returns false when it has no scene of that name.</summary>
public interface ISceneSource
{
    bool Has(string name);

    /// <summary>Creates the scene's entities; on a broken scene logs why and creates nothing.</summary>
    bool Build(string name, Scene scene);
}

/// <summary>
/// Loads scenes by name. A load requested during a frame happens at the end of that frame: every entity not
/// marked to survive scene loads is destroyed, then the named scene is created. An unknown name is logged
/// and the current scene stays.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action<Scene>> codeScenes = new(StringComparer.Ordinal);
    private string? pending;
    private bool firstLoadDone;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>Name of the scene loaded last; "" before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Settings of the scene loaded last (scene sources set them while building).</summary>
    public SceneSettings Settings { get; set; } = new();

    /// <summary>Where scene files come from; the host sets the file loader.</summary>
    public ISceneSource? Source { get; set; }

    /// <summary>Runs once, after the first scene of the run has loaded.</summary>
    public event Action? FirstSceneLoaded;

    /// <summary>Runs after every scene load with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Adds a scene built in code (tests, generated scenes); it shadows a file of the same name.</summary>
    public void Register(string name, Action<Scene> build) => codeScenes[name] = build;

    public bool Exists(string name) => codeScenes.ContainsKey(name) || (Source?.Has(name) ?? false);

    /// <summary>Asks for a scene load at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Exists(name))
        {
            Log.Warning($"scene '{name}' does not exist; staying in '{ActiveSceneName}'");
            return;
        }
        pending = name;
    }

    /// <summary>True while a load is waiting for the end of the frame.</summary>
    public bool IsLoadPending => pending != null;

    /// <summary>
    /// Tells each <see cref="SceneLoaded"/> subscriber in turn: one that throws (a system's bake on content it
    /// cannot use) is logged, and the others, the load and the frame loop go on.
    /// </summary>
    private void NotifyLoaded(string name)
    {
        if (SceneLoaded == null) return;
        foreach (Delegate handler in SceneLoaded.GetInvocationList())
        {
            try { ((Action<string>)handler)(name); }
            catch (Exception e) { Log.Exception(e, $"after loading scene '{name}'"); }
        }
    }

    internal void ApplyPendingLoad()
    {
        if (pending == null) return;
        string name = pending;
        pending = null;
        LoadNow(name);
    }

    /// <summary>Loads at once (hosts use this for the first scene). Returns false for an unknown or broken scene.</summary>
    public bool LoadNow(string name)
    {
        if (!Exists(name))
        {
            Log.Warning($"scene '{name}' does not exist; staying in '{ActiveSceneName}'");
            return false;
        }
        foreach (Entity root in engine.Scene.Roots.ToArray())
        {
            if (!root.SurvivesSceneLoads) root.Destroy();
        }
        engine.Scene.Compact();
        Settings = new SceneSettings();
        bool built;
        if (codeScenes.TryGetValue(name, out Action<Scene>? build))
        {
            using (engine.Scene.BeginBatch()) build(engine.Scene);
            built = true;
        }
        else
        {
            built = Source!.Build(name, engine.Scene);
        }
        ActiveSceneName = name;
        NotifyLoaded(name);
        if (!firstLoadDone)
        {
            firstLoadDone = true;
            FirstSceneLoaded?.Invoke();
        }
        return built;
    }
}
