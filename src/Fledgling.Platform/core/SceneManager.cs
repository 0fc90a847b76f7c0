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

    /// <summary>
    /// Runs at every scene load after the old scene is gone and before the new one is built, with the new
    /// scene's name: systems put back what a scene must start from (input, recording).
    /// </summary>
    public event Action<string>? Loading;

    /// <summary>
    /// The run's seed (--seed, or one drawn at start); null leaves <see cref="Engine.Random"/> alone. When set,
    /// every load reseeds the random numbers: the first load with this seed, later ones with a seed made from it
    /// and the load count, so a scene plays the same from its start whatever came before.
    /// </summary>
    public int? RunSeed { get; set; }

    /// <summary>The seed the current scene's random numbers started from (<see cref="RunSeed"/> set), else 0.</summary>
    public int SceneSeed { get; private set; }

    /// <summary>Scenes loaded so far in this run.</summary>
    public int LoadCount { get; private set; }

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

    private void NotifyLoading(string name)
    {
        if (Loading == null) return;
        foreach (Delegate handler in Loading.GetInvocationList())
        {
            try { ((Action<string>)handler)(name); }
            catch (Exception e) { Log.Exception(e, $"before loading scene '{name}'"); }
        }
    }

    /// <summary>A seed for the n-th load of a run (n ≥ 1), spread so nearby run seeds give unrelated scenes.</summary>
    private static int SeedOfLoad(int runSeed, int load)
    {
        unchecked
        {
            uint h = (uint)runSeed * 0x9E3779B1u + (uint)load * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return (int)(h & 0x7FFFFFFF);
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
        if (RunSeed is int runSeed)
        {
            SceneSeed = LoadCount == 0 ? runSeed : SeedOfLoad(runSeed, LoadCount);
            engine.Random = new Random(SceneSeed);
        }
        LoadCount++;
        NotifyLoading(name);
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
