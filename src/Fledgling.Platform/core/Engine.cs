namespace Fledgling.Platform.Core;

/// <summary>
/// One running game: the clock, the world, the scene manager and the engine systems, stepped one frame at a
/// time by a host (headless or windowed). Frame order: input and messages → physics steps → updates →
/// timed sequences → late updates → systems' late frame → drawing → end of frame (scene loads).
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<IEngineSystem> systems = new();
    private readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    private bool disposed;

    public Engine(ContentRoot? content = null)
    {
        Content = content ?? ContentRoot.Locate(null);
        Resources = new Resources(Content);
        Scene = new Scene(this);
        Scenes = new SceneManager(this);
    }

    public GameTime Time { get; } = new();

    /// <summary>What components have thrown, each distinct fault logged once.</summary>
    public ComponentFaults Faults { get; } = new();

    public Scene Scene { get; }

    public SceneManager Scenes { get; }

    public ContentRoot Content { get; }

    /// <summary>Assets loaded by content path, cached for the run.</summary>
    public Resources Resources { get; }

    /// <summary>Random numbers for game code; seeded by the host (--seed) for repeatable runs.</summary>
    public Random Random { get; set; } = new();

    /// <summary>The run's preferences; kept in memory only unless the host gives them a file.</summary>
    public Preferences Preferences { get; set; } = new(null);

    /// <summary>The desktop window the run draws in; null when headless.</summary>
    public GameWindow? Window { get; set; }

    /// <summary>Draws the frame; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Set to stop the host's loop after this frame (e.g. the game asked to quit).</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Forgets a quit request: a soak run goes on after the game asked to quit.</summary>
    internal void ResumeAfterQuit() => QuitRequested = false;

    /// <summary>Systems in run order. Do not modify.</summary>
    public IReadOnlyList<IEngineSystem> Systems => systems;

    /// <summary>Adds a system; one per type.</summary>
    public T AddSystem<T>(T system) where T : class, IEngineSystem
    {
        if (systemsByType.ContainsKey(typeof(T))) throw new InvalidOperationException($"a {typeof(T).Name} is already installed");
        systemsByType[typeof(T)] = system;
        int index = systems.FindIndex(s => s.Order > system.Order);
        systems.Insert(index < 0 ? systems.Count : index, system);
        return system;
    }

    /// <summary>The installed system of type T, or null.</summary>
    public T? TryGetSystem<T>() where T : class, IEngineSystem =>
        systemsByType.TryGetValue(typeof(T), out IEngineSystem? s) ? (T)s : null;

    /// <summary>The system of type T, created with its parameterless constructor on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out IEngineSystem? s)) return (T)s;
        T created = (T)Activator.CreateInstance(typeof(T), this)!;
        return AddSystem(created);
    }

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void Frame(float realSeconds)
    {
        Log.BeginFrame();
        int steps = Time.BeginFrame(realSeconds);

        for (int i = 0; i < systems.Count; i++) CallSystem(systems[i], 0, 0f);
        Scene.RunStarts();

        for (int step = 0; step < steps; step++)
        {
            Time.InPhysicsStep = true;
            Scene.DispatchPhysicsStep();
            for (int i = 0; i < systems.Count; i++) CallSystem(systems[i], 1, Time.FixedDeltaTime);
            Time.InPhysicsStep = false;
            Scene.RunStarts();
        }

        Scene.DispatchUpdate();
        Scene.ResumeSequences();
        Scene.DispatchLateUpdate();
        for (int i = 0; i < systems.Count; i++) CallSystem(systems[i], 2, 0f);

        Renderer?.Render(this);

        for (int i = 0; i < systems.Count; i++) CallSystem(systems[i], 3, 0f);
        Scene.Compact();
        Scenes.ApplyPendingLoad();
    }

    private static void CallSystem(IEngineSystem system, int hook, float dt)
    {
        try
        {
            switch (hook)
            {
                case 0: system.FrameStart(); break;
                case 1: system.PhysicsStep(dt); break;
                case 2: system.LateFrame(); break;
                default: system.FrameEnd(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, system.GetType().Name);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (Entity root in Scene.Roots.ToArray()) root.Destroy();
        foreach (IEngineSystem s in systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Exception(e, s.GetType().Name); }
        }
    }
}

/// <summary>Draws a finished frame (the window host's renderer); headless runs have none.</summary>
public interface IFrameRenderer
{
    void Render(Engine engine);
}
