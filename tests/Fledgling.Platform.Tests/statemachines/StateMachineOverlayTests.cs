using Fledgling.Platform.Input;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;

namespace Fledgling.Platform.Tests.StateMachines;

public class StateMachineOverlayTests
{
    [Fact]
    public void F3_toggles_a_panel_listing_every_machine_with_its_state_and_variables()
    {
        using var run = MachineBench.Start();
        ScriptedInput keys = run.Engine.GetSystem<InputSystem>().Script!;
        var overlay = run.Engine.GetSystem<StateMachineOverlay>();
        StateMachine door = run.Machine("Door");
        door.AddBoolVariable("locked", true);
        door.AddFloatVariable("speed", 2.5f);
        MachineState closed = door.AddState("Closed");
        closed.AddStep(new ProbeStep());
        closed.AddTransition("OPEN", door.AddState("Open"));
        StateMachine lamp = run.Machine("Lamp");
        lamp.Name = "LampFlow";
        lamp.AddState("Off").AddStep(new ProbeStep());
        run.Step();
        Assert.False(overlay.Visible);

        keys.Tap(KeyCode.F3);
        run.Step();
        Assert.True(overlay.Visible);
        Assert.Equal(["Door [Door]: Closed", "    locked = True", "    speed = 2.5", "LampFlow [Lamp]: Off"], overlay.Lines);

        door.PostEvent("OPEN");
        door.FindBoolVariable("locked")!.Value = false;
        lamp.Entity.SetActive(false);
        run.Step();
        Assert.Equal(["Door [Door]: Open", "    locked = False", "    speed = 2.5", "LampFlow [Lamp]: Off (paused)"], overlay.Lines);

        lamp.Entity.Destroy();
        keys.Tap(KeyCode.F3);
        run.Step();
        Assert.False(overlay.Visible);
        overlay.Refresh();
        Assert.Equal(3, overlay.Lines.Count);
    }
}
