/*
 * Checks the text lines of the overlay that lists machines with their current state and variables.
 * While it is visible, a stepped frame rebuilds the lines; while it is hidden they keep their last
 * content until Refresh is called directly.
 */
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;

namespace Fledgling.Platform.Tests.StateMachines;

public class StateMachineOverlayTests
{
    [Fact]
    public void The_panel_lists_every_machine_with_its_state_and_variables_while_visible()
    {
        using var run = MachineBench.Start();
        var overlay = run.Engine.GetSystem<StateMachineOverlay>();
        StateMachine door = run.Machine("Door");
        door.AddBoolVariable("locked", true);
        door.AddFloatVariable("speed", 2.5f);
        MachineState closed = door.AddState("Closed");
        closed.AddStep(new ProbeStep());
        closed.AddTransition("OPEN", door.AddState("Open"));
        StateMachine lamp = run.Machine("Lamp");
        // A name different from the entity's shows which is which in the output: machine name
        // first, entity name in brackets.
        lamp.Name = "LampFlow";
        lamp.AddState("Off").AddStep(new ProbeStep());
        run.Step();
        Assert.False(overlay.Visible);

        overlay.Visible = true;
        run.Step();
        Assert.Equal(["Door [Door]: Closed", "    locked = True", "    speed = 2.5", "LampFlow [Lamp]: Off"], overlay.Lines);

        door.PostEvent("OPEN");
        door.FindBoolVariable("locked")!.Value = false;
        // An inactive machine stays listed with its last state and is marked as paused.
        lamp.Entity.SetActive(false);
        run.Step();
        Assert.Equal(["Door [Door]: Open", "    locked = False", "    speed = 2.5", "LampFlow [Lamp]: Off (paused)"], overlay.Lines);

        lamp.Entity.Destroy();
        overlay.Visible = false;
        run.Step();
        Assert.Equal(["Door [Door]: Open", "    locked = False", "    speed = 2.5", "LampFlow [Lamp]: Off (paused)"], overlay.Lines);   // not refreshed while hidden
        overlay.Refresh();
        // Lamp's only line is gone with its entity, leaving Door's heading and two variables.
        Assert.Equal(3, overlay.Lines.Count);
    }
}
