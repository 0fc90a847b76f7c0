/*
 * Checks that the host bridge costs no memory on idle frames, once a scheduled message, an
 * immediate one and a simulated video have all been dealt with.
 */
using Fledgling.Platform.Host;

namespace Fledgling.Platform.Tests.Host;

[Collection(AllocationTests.Collection)]
public class HostAllocationTests
{
    [Fact]
    public void A_frame_with_no_message_queued_allocates_nothing_even_after_a_video_has_played()
    {
        using var run = new HeadlessRun();
        run.Spawn("RewardNode").AddComponent<MessageProbe>();
        SimulatedPhoneHost.Install(run.Engine, new SimulatedHostSettings { DelaySeconds = 0.2f });
        HostBridge bridge = run.Engine.GetSystem<HostBridge>();
        bridge.PostAtFrame(30, new HostMessage("RewardNode", "Ping", "scheduled"));
        bridge.Post("RewardNode", "Ping", "now");
        bridge.Call("openVideo");
        // Runs well past frame 30, so the queue is empty before measuring starts.
        run.Step(120);

        Assert.Equal(0L, run.AllocatedBytesOver(600));
        Assert.Equal(1, run.Find("RewardNode").GetComponent<MessageProbe>()!.rewards);
    }
}
