/*
 * Exercises loading a state machine from a JSON file: the states, variables, steps and transitions
 * it yields, and the errors a broken file gives. A test names a file, usually one it has just
 * written to the run's content folder, and MachineFromFile sets the path inside a scene batch so
 * that it is known before the component's hooks run. States and steps can be inspected as soon as
 * that call returns, but the start state is entered only when a frame is stepped.
 * MachineFile.Validate reads the same files without a scene and returns the problems as a list.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;

namespace Fledgling.Platform.Tests.StateMachines;

public class MachineFileTests
{
    /// <summary>
    /// The start state is deliberately not the first in the list, and one state name holds spaces
    /// and an ampersand, so names have to survive as plain text. The second SetEntityActive leaves
    /// out its active field and relies on the default, which must be true for the prompt to appear.
    /// </summary>
    private const string PickCup = """
        {
          "name": "PickCup",
          "start": "Idle",
          "variables": [
            { "name": "taken", "type": "bool", "value": false },
            { "name": "tries", "type": "int", "value": 2 },
            { "name": "speed", "type": "float", "value": 1.5 },
            { "name": "label", "type": "string", "value": "cup" }
          ],
          "states": [
            { "name": "Taken", "description": "the cup is in the hand",
              "steps": [ { "type": "SetEntityActive", "target": "HUD/Prompt", "active": false },
                         { "type": "SetBool", "variable": "taken", "value": true } ] },
            { "name": "Idle", "description": "",
              "transitions": { "NEAR": "Check for Button Press & Display UI" } },
            { "name": "Check for Button Press & Display UI", "description": "shows the prompt",
              "steps": [ { "type": "SetEntityActive", "target": "HUD/Prompt" },
                         { "type": "LogMessage", "enabled": false, "message": "never" },
                         { "type": "WaitSeconds", "seconds": 30 } ],
              "transitions": { "PICK": "Taken" } }
          ],
          "globalTransitions": { "RESET": "Idle" }
        }
        """;

    [Fact]
    public void A_machine_file_gives_states_in_order_variables_steps_and_transitions()
    {
        using var run = MachineBench.Start();
        Entity hud = run.Spawn("HUD");
        // The parent matters: the file addresses this entity by the path HUD/Prompt.
        Entity prompt = run.Spawn("Prompt", hud);
        // Hidden beforehand, so the prompt can only be active later because the step in the file
        // switched it on.
        prompt.SetActive(false);
        StateMachine m = run.MachineFromFile(run.WriteMachine("pick-cup", PickCup), "Cup");

        Assert.Equal("PickCup", m.Name);
        Assert.Equal(["Taken", "Idle", "Check for Button Press & Display UI"], m.States.Select(s => s.Name));
        Assert.Equal("the cup is in the hand", m.States[0].Description);
        Assert.Equal("", m.States[1].Description);
        MachineState waiting = m.FindState("Check for Button Press & Display UI")!;
        // A disabled step keeps its place in the list, which is why the wait is found at index 2
        // and not 1.
        Assert.Equal([true, false, true], waiting.Steps.Select(s => s.Enabled));
        Assert.IsType<WaitSeconds>(waiting.Steps[2]);
        Assert.Equal(30f, ((WaitSeconds)waiting.Steps[2]).seconds);
        Assert.Equal(2, m.FindIntVariable("tries")!.Value);
        Assert.Equal(1.5f, m.FindFloatVariable("speed")!.Value);
        Assert.Equal("cup", m.FindStringVariable("label")!.Value);

        run.Step();
        Assert.Equal("Idle", m.CurrentStateName);     // the start state, not the first one
        // PICK leads somewhere only from the prompt state. Idle has no such transition and the
        // global ones list only RESET, so the event changes nothing.
        m.PostEvent("PICK");
        Assert.Equal("Idle", m.CurrentStateName);
        // The transition and the entry steps of the new state run inside PostEvent, so the prompt
        // is checked without stepping another frame.
        m.PostEvent("NEAR");
        Assert.True(prompt.ActiveSelf);
        m.PostEvent("PICK");
        Assert.Equal("Taken", m.CurrentStateName);
        Assert.False(prompt.ActiveSelf);
        Assert.True(m.FindBoolVariable("taken")!.Value);
        // Taken has no transitions of its own, so RESET falls through to the global one and leads
        // back to Idle.
        m.PostEvent("RESET");
        Assert.Equal("Idle", m.CurrentStateName);
        Assert.DoesNotContain(run.Log.Lines, l => l.Text == "never");
        Assert.Empty(run.Log.Errors);
    }

    /// <summary>
    /// A row holds the JSON, then the state, field and reason the error must name. A row may
    /// contain only one problem, because the test expects a single log error. The row without a
    /// reason is the unresolved reference, which takes its own branch below. System.IO.FileInfo is
    /// a real .NET type and is still refused, so a step's type is not looked up among arbitrary
    /// runtime types.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "steps": [ { "type": "NoSuchStep" } ] } ] }""", "state 'A'", "steps[0].type", "unknown step type 'NoSuchStep'")]
    [InlineData("""{ "states": [ { "name": "A", "steps": [ { "type": "System.IO.FileInfo" } ] } ] }""", "state 'A'", "steps[0].type", "unknown step type")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": { "GO": "Nowhere" } } ] }""", "state 'A'", "transitions.GO", "no state named 'Nowhere'")]
    [InlineData("""{ "states": [ { "name": "A", "steps": [ { "type": "SetBool", "variable": "ghost" } ] } ] }""", "state 'A'", "steps[0].variable", "no bool variable 'ghost'")]
    [InlineData("""{ "variables": [ { "name": "n", "type": "int" } ], "states": [ { "name": "A", "steps": [ { "type": "SetBool", "variable": "n" } ] } ] }""", "state 'A'", "steps[0].variable", "no bool variable 'n'")]
    [InlineData("""{ "states": [ { "name": "A", "steps": [ { "type": "WaitSeconds", "seconds": "two" } ] } ] }""", "state 'A'", "steps[0].seconds", "expected a number")]
    [InlineData("""{ "states": [ { "name": "A", "steps": [ { "type": "WaitSeconds", "secs": 2 } ] } ] }""", "state 'A'", "steps[0].secs", "no field 'secs'")]
    [InlineData("""{ "states": [ { "name": "A", "steps": [ { "type": "WaitSeconds", "enabled": "yes" } ] } ] }""", "state 'A'", "steps[0].enabled", "true or false")]
    [InlineData("""{ "states": [ { "name": "A", "steps": [ { "type": "LogMessage", "level": "Loud" } ] } ] }""", "state 'A'", "steps[0].level", "not one of Level: Info, Warning, Error")]
    [InlineData("""{ "states": [ { "name": "A", "steps": [ { "type": "ReferenceStep", "other": "HUD/Nothing" } ] } ] }""", "", "", "")]
    [InlineData("""{ "start": "B", "states": [ { "name": "A" } ] }""", "", "start", "no state named 'B'")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "state 'A'", "name", "a second state")]
    [InlineData("""{ "states": [] }""", "", "states", "at least one state")]
    [InlineData("""{ "variables": [ { "name": "v", "type": "double" } ], "states": [ { "name": "A" } ] }""", "", "variables[0].type", "unknown variable type 'double'")]
    [InlineData("""{ "variables": [ { "name": "v", "type": "bool", "value": 1 } ], "states": [ { "name": "A" } ] }""", "", "variables[0].value", "true or false")]
    [InlineData("""{ "states": [ { "name": "A" } ], "globalTransitions": { "X": "B" } }""", "", "globalTransitions.X", "no state named 'B'")]
    [InlineData("""{ "states": [ { "name": "A", "colour": 1 } ] }""", "state 'A'", "colour", "unknown field")]
    [InlineData("""{ "states": [ { "name": "A", } """, "", "", "not valid JSON")]
    public void A_broken_file_names_file_state_and_field_and_the_machine_does_not_start(string json, string state, string field, string reason)
    {
        using var run = MachineBench.Start();
        string path = run.WriteMachine("broken", json);
        StateMachine m = run.MachineFromFile(path, "Door");
        // A valid machine starts on the first frame, so after two frames HasStarted can be false
        // only because the load failed.
        run.Step(2);

        Assert.True(m.LoadFailed);
        Assert.False(m.HasStarted);
        Assert.Equal("", m.CurrentStateName);
        // Nothing of a broken file is kept, not even a state that was well formed apart from one
        // bad step.
        Assert.Empty(m.States);
        string error = Assert.Single(run.Log.Errors);
        Assert.Contains("Door", error);
        Assert.Contains(path, error);
        if (reason.Length == 0)
        {
            // references are only resolved against a scene: validation without one passes
            Assert.Contains("state 'A': steps[0].other: no entity at 'HUD/Nothing'", error);
            Assert.Empty(MachineFile.Validate(run.Engine.Content, path));
            return;
        }
        // Builds the location prefix and drops the parts a row leaves empty: state 'A' with
        // steps[0].type gives "state 'A': steps[0].type: ", while the bad start state gives just
        // "start: ".
        Assert.Contains($"{(state.Length > 0 ? state + ": " : "")}{(field.Length > 0 ? field + ": " : "")}", error);
        Assert.Contains(reason, error);
        // Validate must find the same single problem without a machine. Its text begins with the
        // content path, as there is no entity to name.
        string problem = Assert.Single(MachineFile.Validate(run.Engine.Content, path)).ToString();
        Assert.StartsWith(path + ": ", problem);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void Entity_and_component_references_resolve_by_path_against_the_scene()
    {
        using var run = MachineBench.Start();
        Entity hud = run.Spawn("HUD");
        Entity fuel = run.Spawn("Fuel", hud);
        StateMachine other = fuel.AddComponent<StateMachine>();
        // Covers the ways to write a reference: a path to an entity, a path with the component
        // type after a colon, a path alone for a component field, where the field's own type picks
        // the component, a bare entity name, and "owner" for the machine's entity.
        string path = run.WriteMachine("refs", """
            { "states": [ { "name": "A", "steps": [
                { "type": "ReferenceStep", "other": "HUD/Fuel", "machine": "HUD/Fuel:StateMachine", "target": "Fuel" },
                { "type": "ReferenceStep", "machine": "HUD/Fuel", "target": "owner" } ] } ] }
            """);
        StateMachine m = run.MachineFromFile(path);
        // No frame has been stepped here, so the entity and component fields must already be
        // filled in by the load itself.
        var first = (ReferenceStep)m.States[0].Steps[0];
        var second = (ReferenceStep)m.States[0].Steps[1];
        Assert.Same(fuel, first.other);
        Assert.Same(other, first.machine);
        Assert.Same(other, second.machine);
        Assert.Same(fuel, first.Resolve(first.target));     // a bare name is found anywhere in the scene
        Assert.Same(m.Entity, second.Resolve(second.target));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void A_step_is_reset_before_the_file_sets_its_fields()
    {
        using var run = MachineBench.Start();
        // The first step shows that OnReset replaces the initial "default"; the second shows that
        // a value from the file wins over OnReset. With the order reversed, both labels would read
        // "after reset".
        string path = run.WriteMachine("reset", """
            { "states": [ { "name": "A", "steps": [ { "type": "ResetStep" }, { "type": "ResetStep", "label": "from file" } ] } ] }
            """);
        StateMachine m = run.MachineFromFile(path);
        Assert.Equal(["after reset", "from file"], m.States[0].Steps.Select(s => ((ResetStep)s).label));
    }

    /// <summary>
    /// Neither file is written by the test. The first path is well formed but leads to nothing, and
    /// the second climbs out of the content folder with "..", which is reported as a bad path and
    /// not as a missing file.
    /// </summary>
    [Theory]
    [InlineData("machines/missing.machine.json", "file not found")]
    [InlineData("../outside.machine.json", "not a path inside the content folder")]
    public void A_missing_or_outside_file_is_an_error(string path, string reason)
    {
        using var run = MachineBench.Start();
        StateMachine m = run.MachineFromFile(path);
        run.Step();
        Assert.False(m.HasStarted);
        Assert.Contains(reason, Assert.Single(run.Log.Errors));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        using var run = MachineBench.Start();
        // Three separate mistakes in one state: an unknown step type, a boolean where a number
        // belongs, and a transition to a state that does not exist. A count of 3 shows that
        // checking carries on after the first problem.
        string path = run.WriteMachine("many", """
            { "states": [ { "name": "A", "steps": [ { "type": "Nope" }, { "type": "WaitSeconds", "seconds": false } ],
                            "transitions": { "GO": "Z" } } ] }
            """);
        Assert.Equal(3, MachineFile.Validate(run.Engine.Content, path).Count);
    }

    // The shipped machine files are checked in the game's tests, where the game's own step types are known.
}
