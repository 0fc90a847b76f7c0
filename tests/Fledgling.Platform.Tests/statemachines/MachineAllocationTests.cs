/*
 * Checks that running state machines stop allocating managed memory once warm. Cycler loops
 * through Ping, Pong and Branch on events from its own steps, and every entry into Ping sends PING
 * to Listener, which switches between Idle and Heard. The frames stepped before the first counter
 * reading absorb one-time costs, so warm-up, Settle, reading and measured frames must stay in this
 * order.
 */
using Fledgling.Platform.Input;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;

namespace Fledgling.Platform.Tests.StateMachines;

[Collection(AllocationTests.Collection)]
public class MachineAllocationTests
{
    [Fact]
    public void Machines_changing_state_every_few_frames_allocate_nothing_once_warm()
    {
        using var run = MachineBench.Start();
        ScriptedInput keys = run.Engine.GetSystem<InputSystem>().Script!;
        StateMachine listener = run.Machine("Listener");
        MachineState idle = listener.AddState("Idle");
        MachineState heard = listener.AddState("Heard");
        idle.AddStep(new KeyDownEvent { key = KeyCode.V, eventName = "KEY" });
        idle.AddStep(new MouseButtonDownEvent { button = 0, eventName = "CLICK" });
        idle.AddStep(new AxisEvents { leftEvent = "LEFT" });
        idle.AddTransition("PING", heard);
        heard.AddTransition("PING", idle);

        StateMachine m = run.Machine("Cycler");
        m.AddBoolVariable("flag");
        m.AddIntVariable("n");
        MachineState ping = m.AddState("Ping");
        MachineState pong = m.AddState("Pong");
        MachineState branch = m.AddState("Branch");
        // This wait spans two frames of 0.02 s, while the steps of Pong and Branch complete on
        // entry, so a lap of three state changes takes about two frames.
        ping.AddStep(new WaitSeconds { seconds = 0.04f });
        ping.AddStep(new SendEvent { eventName = "PING", target = TargetEntity.Named("Listener") });
        ping.AddStep(new SetBool { variable = "flag", value = true });
        ping.AddTransition(StateMachine.FinishedEvent, pong);
        pong.AddStep(new SetInt { variable = "n", value = 3 });
        pong.AddStep(new CompareInt { variable = "n", compareTo = 3, equalEvent = "EQUAL" });
        pong.AddTransition("EQUAL", branch);
        branch.AddStep(new SetBool { variable = "flag", value = false });
        branch.AddStep(new BoolTest { variable = "flag", falseEvent = "AGAIN" });
        branch.AddTransition("AGAIN", ping);

        run.Step(200);
        AllocationTests.Settle();
        // The counter covers the current thread only. It is read again before the asserts, so the
        // strings they build are not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.True(m.Version > 600, $"version {m.Version}, state {m.CurrentStateName}, {string.Join("; ", run.Log.Lines)}");       // it really did cycle
    }
}
