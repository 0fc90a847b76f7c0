/*
 * Drives the key, mouse, axis and sound steps through the bench's engine and checks the state each
 * machine reaches. Input comes from the InputSystem's ScriptedInput, which must be pressed before
 * the run.Step that is meant to see it. Each input test first takes one step to enter the waiting
 * state, then presses and steps again. One test instead loads its steps from a file and checks
 * only their types.
 */
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;

namespace Fledgling.Platform.Tests.StateMachines;

public class InputStepTests
{
    [Fact]
    public void One_key_press_advances_a_chain_of_key_states_by_one_state()
    {
        using var run = MachineBench.Start();
        ScriptedInput keys = run.Engine.GetSystem<InputSystem>().Script!;
        StateMachine m = run.Machine();
        MachineState red = m.AddState("Red");
        MachineState green = m.AddState("Green");
        MachineState blue = m.AddState("Blue");
        red.AddStep(new KeyDownEvent { key = KeyCode.V, eventName = "NEXT" });
        green.AddStep(new KeyDownEvent { key = KeyCode.V, eventName = "NEXT" });
        blue.AddStep(new KeyDownEvent { key = KeyCode.V, eventName = "NEXT" });
        red.AddTransition("NEXT", green);
        green.AddTransition("NEXT", blue);
        blue.AddTransition("NEXT", red);
        // Red is entered before V goes down, so the press is met by a state that is already
        // waiting.
        run.Step();

        keys.Press(KeyCode.V);
        // Green listens to the same key and is entered in the very frame of the press. It must not
        // count that press again, or one press would run through to Blue.
        run.Step();
        Assert.Equal("Green", m.CurrentStateName);
        run.Step(5);                                  // held, not pressed again
        Assert.Equal("Green", m.CurrentStateName);
        keys.Release(KeyCode.V);
        // The key needs a frame in which it is up; otherwise the next Press would look like the
        // same key still held.
        run.Step();
        keys.Press(KeyCode.V);
        run.Step();
        Assert.Equal("Blue", m.CurrentStateName);
    }

    /// <summary>
    /// The last row presses the other button and expects the machine to stay in Wait, so a step
    /// that answered to any button would fail.
    /// </summary>
    [Theory]
    [InlineData(0, KeyCode.Mouse0, true)]
    [InlineData(1, KeyCode.Mouse1, true)]
    [InlineData(0, KeyCode.Mouse1, false)]
    public void The_mouse_button_step_posts_on_its_button(int button, KeyCode pressed, bool posts)
    {
        using var run = MachineBench.Start();
        ScriptedInput script = run.Engine.GetSystem<InputSystem>().Script!;
        StateMachine m = run.Machine();
        MachineState wait = m.AddState("Wait");
        wait.AddStep(new MouseButtonDownEvent { button = button, eventName = "CLICK" });
        wait.AddTransition("CLICK", m.AddState("Clicked"));
        run.Step();
        script.MouseDown(new(10, 10), pressed);
        run.Step();
        Assert.Equal(posts ? "Clicked" : "Wait", m.CurrentStateName);
    }

    [Theory]
    [InlineData(KeyCode.None, "None")]
    [InlineData(KeyCode.A, "Left")]
    [InlineData(KeyCode.D, "Right")]
    [InlineData(KeyCode.W, "Up")]
    [InlineData(KeyCode.S, "Down")]
    public void The_axis_step_posts_the_direction_of_the_named_axes(KeyCode held, string expected)
    {
        using var run = MachineBench.Start();
        ScriptedInput script = run.Engine.GetSystem<InputSystem>().Script!;
        StateMachine m = run.Machine();
        MachineState look = m.AddState("Look");
        // No axis names are given, so the step reads its default ones. The rows show which way
        // each key pushes them: A left, D right, W up and S down.
        look.AddStep(new AxisEvents { leftEvent = "L", rightEvent = "R", upEvent = "U", downEvent = "D", noneEvent = "N" });
        foreach ((string e, string state) in new[] { ("L", "Left"), ("R", "Right"), ("U", "Up"), ("D", "Down"), ("N", "None") })
        {
            MachineState target = m.AddState(state);
            target.AddStep(new ProbeStep());
            look.AddTransition(e, target);
        }
        // This step must only enter Look. If the axes were already read here, with no key held, N
        // would lead to the None state, which has no transition out, and the rows with a key could
        // never pass.
        run.Step();
        if (held != KeyCode.None) script.Press(held);
        run.Step();
        Assert.Equal(expected, m.CurrentStateName);
    }

    [Fact]
    public void Input_steps_are_recognised_by_kind_including_derived_kinds_from_a_file()
    {
        using var run = MachineBench.Start();
        string path = run.WriteMachine("gate", """
            { "states": [ { "name": "Check Player Input", "steps": [
                { "type": "MouseButtonDownEvent", "button": 0, "eventName": "CLICK" },
                { "type": "AxisEvents", "noneEvent": "IDLE" },
                { "type": "CustomMouseStep", "eventName": "CLICK" },
                { "type": "WaitSeconds", "seconds": 1 } ] } ] }
            """);
        StateMachine m = run.MachineFromFile(path, "Gate");
        // The steps can be read straight after MachineFromFile, without a run.Step.
        IReadOnlyList<StateAction> steps = m.FindState("Check Player Input")!.Steps;
        // The pattern also matches derived classes, so CustomMouseStep counts as a
        // MouseButtonDownEvent; WaitSeconds is neither kind and gives the one false.
        Assert.Equal([true, true, true, false], steps.Select(s => s is MouseButtonDownEvent or AxisEvents));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void PlaySound_plays_a_clip_on_the_target_source_and_can_wait_for_its_end()
    {
        using var run = MachineBench.Start();
        var source = run.Spawn("Speaker").AddComponent<AudioSource>();
        StateMachine m = run.Machine();
        MachineState play = m.AddState("Play");
        // The clip lasts 0.5 s and waitForEnd holds FINISHED back until it is over. The machine is
        // therefore still in Play after 0.4 s and in Done after 0.6 s.
        play.AddStep(new PlaySound { target = TargetEntity.Named("Speaker"), clip = AudioClip.Silent("scream", 0.5f), waitForEnd = true });
        play.AddTransition(StateMachine.FinishedEvent, m.AddState("Done"));
        run.Step();
        Assert.Equal(1, source.PlayingVoiceCount);
        run.StepSeconds(0.4f);
        Assert.Equal("Play", m.CurrentStateName);
        run.StepSeconds(0.2f);
        Assert.Equal("Done", m.CurrentStateName);
    }
}

/// <summary>A game-side mouse step: still of the mouse-button kind.</summary>
public sealed class CustomMouseStep : MouseButtonDownEvent;
