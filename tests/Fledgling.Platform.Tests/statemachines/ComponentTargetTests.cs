/*
 * Checks how a step finds the component named in its target, written "owner:Type" or "Path:Type".
 * A machine file is checked twice: MachineFile.Validate works without a scene and judges types,
 * methods and arguments, while loading through MachineFromFile and a Step also looks at the
 * entities present. A problem found on loading is logged as an error and the machine does not
 * start. An entity that does not exist yet is no load problem: the step looks for it when it runs
 * and warns if it is missing. Hatch records the calls, and the last test covers WaitForEvent.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;

namespace Fledgling.Platform.Tests.StateMachines;

public class ComponentTargetTests
{
    /// <summary>
    /// Wraps the step in a machine with one state called A, which is why expected problems read
    /// "state 'A': steps[0]...". Only doubled braces interpolate in this literal, so the single
    /// ones stay JSON. Several steps can be passed at once if commas separate them.
    /// </summary>
    private static string OneStep(string step) => $$"""{ "states": [ { "name": "A", "steps": [ {{step}} ] } ] }""";

    /// <summary>
    /// Each row gives a step, the field to be blamed and a piece of the reason, which is matched
    /// with Contains and so may be a fragment. Entity is a real class but not a component type, so
    /// it is refused just like the misspelt Hatchh.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "CallMethod", "target": "Hall/Door:Hatchh", "method": "Open" }""", "steps[0].target", "unknown component type 'Hatchh'")]
    [InlineData("""{ "type": "SetComponentEnabled", "target": "owner:Hatchh" }""", "steps[0].target", "unknown component type 'Hatchh'")]
    [InlineData("""{ "type": "CallMethod", "target": "Hall/Door:Entity", "method": "Open" }""", "steps[0].target", "unknown component type 'Entity'")]
    [InlineData("""{ "type": "CallMethod", "target": "Hall/Door", "method": "Open" }""", "steps[0].target", "'Hall/Door' names no component: expected \"owner:Type\" or \"Path:Type\"")]
    [InlineData("""{ "type": "CallMethod", "target": ":Hatch", "method": "Open" }""", "steps[0].target", "names no component")]
    [InlineData("""{ "type": "CallMethod", "target": 3, "method": "Open" }""", "steps[0].target", "expected \"owner:Type\" or \"Path:Type\"")]
    [InlineData("""{ "type": "CallMethod", "method": "Open" }""", "steps[0].target", "missing: CallMethod needs a component")]
    [InlineData("""{ "type": "CallMethod", "target": "Hall/Door:Hatch", "method": "Opn" }""", "steps[0].method", "Hatch has no public method 'Opn'")]
    [InlineData("""{ "type": "CallMethod", "target": "Hall/Door:Hatch", "method": "Creak" }""", "steps[0].method", "Hatch has no public method 'Creak'")]   // not public
    [InlineData("""{ "type": "CallMethod", "target": "Hall/Door:Hatch" }""", "steps[0].method", "missing")]
    [InlineData("""{ "type": "CallMethod", "target": "Hall/Door:Hatch", "method": "Open", "argument": 1 }""", "steps[0].argument", "Hatch.Open takes no argument")]
    [InlineData("""{ "type": "CallMethod", "target": "Hall/Door:Hatch", "method": "SetTurns" }""", "steps[0].argument", "Hatch.SetTurns needs an argument")]
    [InlineData("""{ "type": "CallMethod", "target": "Hall/Door:Hatch", "method": "SetTurns", "argument": "three" }""", "steps[0].argument", "Hatch.SetTurns does not take the text 'three'")]
    [InlineData("""{ "type": "CallMethod", "target": "Hall/Door", "component": "Hatch", "method": "Open" }""", "steps[0].component",
        "CallMethod has no field 'component' any more: name the component in the target, \"target\": \"Hall/Door:Hatch\"")]
    [InlineData("""{ "type": "SetComponentEnabled", "component": "Camera" }""", "steps[0].component", "\"target\": \"owner:Camera\"")]
    public void A_bad_component_target_is_a_problem_at_its_field_with_or_without_a_scene(string step, string field, string reason)
    {
        using var run = MachineBench.Start();
        // The inner Spawn runs first, so Door becomes a child of Hall and the path Hall/Door
        // exists with a Hatch on it. The rows therefore fail because of what the step says and not
        // because the scene lacks something.
        run.Spawn("Door", run.Spawn("Hall")).AddComponent<Hatch>();
        string path = run.WriteMachine("hall", OneStep(step));

        // Single demands exactly one problem, so a bad target must not bring further complaints
        // about the method or argument that depend on it.
        ContentProblem problem = Assert.Single(MachineFile.Validate(run.Engine.Content, path));
        Assert.Equal((path, "state 'A': " + field), (problem.File, problem.JsonPath));
        Assert.Contains(reason, problem.Reason);

        StateMachine m = run.MachineFromFile(path);
        run.Step();
        Assert.False(m.HasStarted);
        // Loading must report the same field and reason as validation did, as one error and not
        // one for each.
        string error = Assert.Single(run.Log.Errors);
        Assert.Contains($"state 'A': {field}: ", error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("Hall/Door:Hatch", "'Hall/Door' has no Hatch")]
    [InlineData("owner:Hatch", "'Machine' has no Hatch")]
    public void With_a_scene_an_entity_without_the_component_is_a_load_problem(string target, string reason)
    {
        using var run = MachineBench.Start();
        run.Spawn("Door", run.Spawn("Hall"));
        string path = run.WriteMachine("hall", OneStep($$"""{ "type": "CallMethod", "target": "{{target}}", "method": "Open" }"""));

        // The same file passes here and fails below: Hatch is a known type with a public Open, and
        // only the scene can show that the entity has none.
        Assert.Empty(MachineFile.Validate(run.Engine.Content, path));   // no scene: only the type is known

        StateMachine m = run.MachineFromFile(path);
        run.Step();
        Assert.False(m.HasStarted);
        Assert.Contains($"state 'A': steps[0].target: {reason}", Assert.Single(run.Log.Errors));
    }

    [Fact]
    public void Good_targets_resolve_and_the_steps_call_and_switch_their_components()
    {
        using var run = MachineBench.Start();
        var door = run.Spawn("Door", run.Spawn("Hall")).AddComponent<Hatch>();
        var camera = run.Spawn("Screen").AddComponent<Camera>();
        // The camera starts disabled so that the step has something to change. Its JSON leaves out
        // "enable" and the camera must end up on, so a missing value means true.
        camera.Enabled = false;
        string path = run.WriteMachine("hall", OneStep("""
            { "type": "CallMethod", "target": "Hall/Door:Hatch", "method": "SetTurns", "argument": 3 },
            { "type": "CallMethod", "target": "owner:Hatch", "method": "Open" },
            { "type": "SetComponentEnabled", "target": "Screen:Camera" },
            { "type": "SetComponentEnabled", "target": "Hall/Door:Hatch", "enable": false }
            """));
        Entity hall = run.Spawn("Hall Story");
        // The machine's entity gets a Hatch of its own beside the one on Hall/Door. Separate call
        // lists then show whether "owner" and the path reached different components.
        var own = hall.AddComponent<Hatch>();
        StateMachine m = run.MachineFromFile(path, hall);

        run.Step();

        Assert.Equal(["turns 3"], door.Calls);
        Assert.Equal(["open"], own.Calls);
        Assert.True(camera.Enabled);
        Assert.False(door.Enabled);
        Assert.Same(door, ((CallMethod)m.States[0].Steps[0]).target.Resolve(m));
        Assert.Empty(run.Log.Warnings);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void An_entity_created_after_the_machine_loaded_is_found_when_the_step_runs_and_found_again_when_replaced()
    {
        using var run = MachineBench.Start();
        string path = run.WriteMachine("late", """
            { "states": [ { "name": "Idle", "transitions": { "GO": "Call" } },
                          { "name": "Call", "steps": [ { "type": "CallMethod", "target": "Later:Hatch", "method": "Open" } ],
                            "transitions": { "FINISHED": "Idle" } } ] }
            """);
        StateMachine m = run.MachineFromFile(path);
        run.Step();
        // Nothing is called Later yet, and the machine must still load and wait in Idle without an
        // error.
        Assert.Empty(run.Log.Errors);

        m.PostEvent("GO");
        // PostEvent handles the event before it returns, so the warning is there without another
        // step. Call then finishes and returns to Idle, which lets GO be posted again below.
        Assert.Equal(["late/Call: CallMethod: no Hatch on Later"], run.Log.Warnings);

        Entity first = run.Spawn("Later");
        var firstHatch = first.AddComponent<Hatch>();
        m.PostEvent("GO");
        Assert.Equal(["open"], firstHatch.Calls);

        first.Destroy();
        // A frame passes between the destruction and the new entity of the same name, so the next
        // GO meets only the second one.
        run.Step();
        var second = run.Spawn("Later").AddComponent<Hatch>();
        m.PostEvent("GO");
        // The first Hatch still has its single call from before and the second has one too. A step
        // that held on to the component it found earlier would fail here.
        Assert.Equal(["open"], firstHatch.Calls);
        Assert.Equal(["open"], second.Calls);
    }

    [Fact]
    public void SetComponentEnabled_built_in_code_switches_the_camera_and_warns_about_a_missing_component()
    {
        using var run = MachineBench.Start();
        var camera = run.Spawn("Screen").AddComponent<Camera>();
        camera.Enabled = false;
        StateMachine story = run.Machine("Story");
        MachineState wait = story.AddState("Wait"), on = story.AddState("Monitor On");
        wait.AddTransition("GO", on);
        on.AddStep(new SetComponentEnabled { target = TargetComponent.Named("Screen", typeof(Camera)) });
        // Screen has no Light, so this step can only warn. It comes after the camera step in the
        // same state, and the log must hold this one warning and none for the camera.
        on.AddStep(new SetComponentEnabled { target = TargetComponent.Named("Screen", typeof(Light)) });
        run.Step();

        story.PostEvent("GO");

        Assert.True(camera.Enabled);
        Assert.Equal(["Story/Monitor On: SetComponentEnabled: no Light on Screen"], run.Log.Warnings);
    }

    [Fact]
    public void WaitForEvent_holds_its_state_until_an_event_from_outside_even_FINISHED()
    {
        using var run = MachineBench.Start();
        string path = run.WriteMachine("door", """
            { "states": [ { "name": "Closed", "steps": [ { "type": "WaitForEvent" }, { "type": "WaitSeconds", "seconds": 0.1 } ],
                            "transitions": { "FINISHED": "Open" } },
                          { "name": "Open" } ] }
            """);
        StateMachine door = run.MachineFromFile(path);
        // One second is far longer than the 0.1 s of WaitSeconds, so by now only WaitForEvent
        // keeps the state from finishing by itself.
        run.StepSeconds(1f);
        Assert.Equal("Closed", door.CurrentStateName);

        // The transition is the one a finished state would take, but here FINISHED comes from
        // outside, and that is enough to leave Closed.
        door.PostEvent(StateMachine.FinishedEvent);
        Assert.Equal("Open", door.CurrentStateName);
    }
}

/// <summary>A component with methods for machine steps to call.</summary>
public sealed class Hatch : Component
{
    public readonly List<string> Calls = new();

    public void Open() => Calls.Add("open");

    public void SetTurns(int turns) => Calls.Add($"turns {turns}");

    /// <summary>
    /// Must stay non-public: the Creak row expects this method to be reported as if it did not
    /// exist.
    /// </summary>
    internal void Creak() => Calls.Add("creak");
}
