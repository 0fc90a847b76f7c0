using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.StateMachines;
using PlatformInput = Fledgling.Platform.Input.Input;

namespace Fledgling.Tests.Scripting;

/// <summary>
/// A headless engine for the story triggers: scripted input, an empty content folder, frames of a fixed real
/// length, and every log line captured.
/// </summary>
internal sealed class StoryRun : IDisposable
{
    private readonly string contentDir;

    public StoryRun(float dt = 0.05f)
    {
        Dt = dt;
        contentDir = Directory.CreateTempSubdirectory("fledgling-story-").FullName;
        Engine = new Engine(new ContentRoot(contentDir));
        Script = new ScriptedInput();
        Input = Engine.AddSystem(new PlatformInput(Engine, Script));
        Log.MessageLogged += OnMessage;
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    public ScriptedInput Script { get; }

    public PlatformInput Input { get; }

    public float Dt { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public List<string> LogOf(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();

    public Entity Spawn(string name, Entity? parent = null, string? tag = null)
    {
        Entity e = Scene.CreateEntity(name, parent);
        if (tag != null) e.Tag = tag;
        return e;
    }

    public InputManager Hub() => Spawn("InputManager", tag: "InputManager").AddComponent<InputManager>();

    /// <summary>A machine whose event walks it along states S0 → S1 → …, so its state index counts the posts.</summary>
    public StateMachine Counter(string entityName, string eventName = "GO", int length = 8)
    {
        var machine = Spawn(entityName).AddComponent<StateMachine>();
        MachineState previous = machine.AddState("S0");
        for (int i = 1; i < length; i++)
        {
            MachineState next = machine.AddState("S" + i);
            previous.AddTransition(eventName, next);
            previous = next;
        }
        return machine;
    }

    /// <summary>How many events a <see cref="Counter"/> machine has taken.</summary>
    public static int Posts(StateMachine counter) => int.Parse(counter.CurrentStateName.AsSpan(1));

    /// <summary>A machine standing in a state of the given name; GO leaves it for "After".</summary>
    public StateMachine InState(string entityName, string stateName, string eventName = "GO")
    {
        var machine = Spawn(entityName + " machine").AddComponent<StateMachine>();
        machine.AddState(stateName).AddTransition(eventName, machine.AddState("After"));
        return machine;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    /// <summary>Runs one frame that moves the game clock by exactly this many seconds (up to 1).</summary>
    public void Advance(float gameSeconds)
    {
        Engine.Time.TimeScale = gameSeconds / 0.1f;
        Engine.Frame(0.1f);
        Engine.Time.TimeScale = 1f;
    }

    /// <summary>Presses V for one frame and releases it the next.</summary>
    public void TapV()
    {
        Script.Press(KeyCode.V);
        Step();
        Script.Release(KeyCode.V);
        Step();
    }

    private void OnMessage(string message, string stackTrace, LogLevel level) => Lines.Add((level, message));

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        Engine.Dispose();
        Directory.Delete(contentDir, recursive: true);
    }
}
