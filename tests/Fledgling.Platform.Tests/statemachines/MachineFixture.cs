using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.StateMachines;

namespace Fledgling.Platform.Tests.StateMachines;

/// <summary>A headless engine with a scratch content folder and a captured log, stepped at a fixed 0.02 s.</summary>
internal sealed class MachineFixture : IDisposable
{
    public const float Dt = 0.02f;

    private readonly string directory = Path.Combine(Path.GetTempPath(), "fledgling-fsm-" + Guid.NewGuid().ToString("N"));

    public MachineFixture()
    {
        Directory.CreateDirectory(Path.Combine(directory, "machines"));
        ContentTypes.Register(typeof(MachineFixture).Assembly);   // the test steps below
        Engine = new Engine(new ContentRoot(directory));
        Log.MessageLogged += Capture;
    }

    public Engine Engine { get; }

    public List<(string Text, LogLevel Level)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Exception).Select(l => l.Text);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>Writes machines/NAME.machine.json and returns its content path.</summary>
    public string WriteMachine(string name, string json)
    {
        string path = $"machines/{name}.machine.json";
        File.WriteAllText(Path.Combine(directory, path), json);
        return path;
    }

    public Entity Spawn(string name, Entity? parent = null) => Engine.Scene.CreateEntity(name, parent);

    /// <summary>An entity with an empty machine to build in code; it starts on the next frame.</summary>
    public StateMachine Machine(string name = "Machine") => Spawn(name).AddComponent<StateMachine>();

    /// <summary>An entity whose machine comes from a file, set up as a scene file would (path first, then hooks).</summary>
    public StateMachine MachineFromFile(string path, string entityName = "Machine") => MachineFromFile(path, Spawn(entityName));

    /// <summary>A machine from a file on an entity set up beforehand (components its steps name).</summary>
    public StateMachine MachineFromFile(string path, Entity e)
    {
        StateMachine m;
        using (Engine.Scene.BeginBatch())
        {
            m = e.AddComponent<StateMachine>();
            m.machine = path;
        }
        return m;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    public void Dispose()
    {
        Log.MessageLogged -= Capture;
        Engine.Dispose();
        try { Directory.Delete(directory, recursive: true); }
        catch (IOException) { }
    }

    private void Capture(string message, string stackTrace, LogLevel level) => Lines.Add((message, level));
}

/// <summary>A step that records its hooks and completes only when told.</summary>
public sealed class ProbeStep : StateAction
{
    public string label = "";

    public static readonly List<string> Calls = new();

    public int Updates { get; private set; }

    public override void OnEnter() => Calls.Add($"enter {label}");

    public override void OnUpdate() => Updates++;

    public override void OnExit() => Calls.Add($"exit {label}");
}

/// <summary>A step that posts events to its own machine when entered.</summary>
public sealed class PostOnEnterStep : StateAction
{
    public string first = "";
    public string second = "";

    public override void OnEnter()
    {
        ProbeStep.Calls.Add($"post {first} {second}");
        Machine.PostEvent(first);
        if (second.Length > 0) Machine.PostEvent(second);
        Complete();
    }
}

/// <summary>A step with reference fields, for the file loader.</summary>
public sealed class ReferenceStep : StateAction
{
    public Entity? other;
    public StateMachine? machine;
    public TargetEntity target = new();
}

/// <summary>A step whose reset hook gives its field a value.</summary>
public sealed class ResetStep : StateAction
{
    public string label = "default";

    public override void OnReset() => label = "after reset";
}
