/*
 * Assembles an engine, scripted input and a content folder so that tests can run frames without a
 * window or real devices. A test scripts its input through Script, calls Step, and then reads the
 * scene or the captured log. The log is created by a property initializer, so it already captures
 * while the constructor builds the engine.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Tests.Input;

/// <summary>A headless engine with scripted input and an empty content folder, stepped at a fixed frame time; captures the log.</summary>
internal class HubRun : IDisposable
{
    private readonly string contentDir;

    public HubRun(float dt = 1f / 60f, string? contentDir = null)
    {
        Dt = dt;
        // A folder passed in is used as it is and left in place; only one created here is deleted
        // by Dispose.
        this.contentDir = contentDir ?? Directory.CreateTempSubdirectory("fledgling-game-").FullName;
        OwnsContent = contentDir == null;
        Engine = new Engine(new ContentRoot(this.contentDir));
        Script = new ScriptedInput();
        Input = Engine.AddSystem(new InputSystem(Engine, Script));
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    public ScriptedInput Script { get; }

    public InputSystem Input { get; }

    public float Dt { get; }

    public CapturedLog Log { get; } = new();

    public IReadOnlyList<LoggedLine> Lines => Log.Lines;

    private bool OwnsContent { get; }

    public List<string> LogOf(LogLevel level) => Log.Of(level);

    public Entity Spawn(string name, Entity? parent = null, string? tag = null)
    {
        Entity e = Scene.CreateEntity(name, parent);
        if (tag != null) e.Tag = tag;
        return e;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    public void Dispose()
    {
        Log.Dispose();
        // The engine is disposed before its content folder is deleted, so it is no longer using
        // the files.
        Engine.Dispose();
        if (OwnsContent) Directory.Delete(contentDir, recursive: true);
    }
}
