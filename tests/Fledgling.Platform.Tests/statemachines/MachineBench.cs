using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.StateMachines;

namespace Fledgling.Platform.Tests.StateMachines;

/// <summary>Machines on a headless run stepped at a fixed 0.02 s, with files written into its content folder.</summary>
internal static class MachineBench
{
    public const float Dt = 0.02f;

    public static HeadlessRun Start()
    {
        ContentTypes.Register(typeof(MachineBench).Assembly);   // the test steps below
        return new HeadlessRun(Dt);
    }

    extension(HeadlessRun run)
    {
        /// <summary>Writes machines/NAME.machine.json and returns its content path.</summary>
        public string WriteMachine(string name, string json)
        {
            string path = $"machines/{name}.machine.json";
            run.Write(path, json);
            return path;
        }

        /// <summary>An entity with an empty machine to build in code; it starts on the next frame.</summary>
        public StateMachine Machine(string name = "Machine") => run.Spawn(name).AddComponent<StateMachine>();

        /// <summary>An entity whose machine comes from a file, set up as a scene file would (path first, then hooks).</summary>
        public StateMachine MachineFromFile(string path, string entityName = "Machine") => run.MachineFromFile(path, run.Spawn(entityName));

        /// <summary>The same, on an entity the test made.</summary>
        public StateMachine MachineFromFile(string path, Entity e)
        {
            StateMachine m;
            using (run.Scene.BeginBatch())
            {
                m = e.AddComponent<StateMachine>();
                m.machine = path;
            }
            return m;
        }
    }
}

/// <summary>A step that records its hooks and completes only when told.</summary>
public sealed class ProbeStep : StateAction
{
    public string label = "";

    // per thread: tests run in parallel and each one reads the journal of its own run
    [ThreadStatic] private static List<string>? calls;

    public static List<string> Calls => calls ??= new();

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
