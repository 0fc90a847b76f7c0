/*
 * Checks how the host bridge carries text messages from the host to components and queries from
 * the game to the host. Posting only queues a message; the next step delivers it on the main
 * thread by entity and method name, ahead of the updates. A message that cannot be delivered, a
 * receiver that throws and a query without an answer each end as one logged error, and the run
 * continues.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Host;

namespace Fledgling.Platform.Tests.Host;

public class HostBridgeTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it; the bridge and the probe belong to
    /// that run.
    /// </summary>
    private static (HeadlessRun Run, HostBridge Bridge, MessageProbe Probe) Receiver(string name = "RewardNode")
    {
        var run = new HeadlessRun();
        MessageProbe probe = run.Spawn(name).AddComponent<MessageProbe>();
        return (run, run.Engine.GetSystem<HostBridge>(), probe);
    }

    [Fact]
    public void A_message_posted_from_another_thread_arrives_on_the_main_thread_before_the_frames_updates()
    {
        (HeadlessRun run, HostBridge bridge, MessageProbe probe) = Receiver();
        using (run)
        {
            // Two frames go by first, so the delivery below must be stamped with frame 3.
            run.Step(2);
            int mainThread = Environment.CurrentManagedThreadId;
            var poster = new Thread(() => bridge.Post("RewardNode", "Ping", "A17"));
            poster.Start();
            // Joining makes sure the message is queued before the checks and the next step.
            poster.Join();
            Assert.Equal("", probe.lastArgument);   // nothing runs on the posting thread

            run.Step();

            Assert.Equal(("A17", 3, mainThread, false), (probe.lastArgument, probe.receivedFrame, probe.ThreadId, probe.UpdatedBeforeMessage));
            Assert.Equal(0, bridge.QueuedMessages);
            Assert.Empty(run.Log.Problems);
        }
    }

    /// <summary>
    /// In order: no such entity, an inactive entity, no such method, and a method whose parameter
    /// has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "Ping", "no active entity named 'Nobody'")]
    [InlineData("Asleep", "Ping", "no active entity named 'Asleep'")]
    [InlineData("RewardNode", "Pong", "has a public method Pong(string)")]
    [InlineData("RewardNode", "Count", "has a public method Count(string)")]   // takes an int, not a string
    public void A_message_with_no_receiver_is_logged_once_and_the_next_one_still_arrives(string entity, string method, string reason)
    {
        (HeadlessRun run, HostBridge bridge, MessageProbe probe) = Receiver();
        using (run)
        {
            run.Spawn("Asleep").AddComponent<MessageProbe>().Entity.SetActive(false);
            bridge.Post(entity, method, "x");
            bridge.Post("RewardNode", "Ping", "after");

            // Three frames, not one: a message put back in the queue after failing would log its
            // error again.
            run.Step(3);

            string error = Assert.Single(run.Log.Errors);
            Assert.Contains(reason, error);
            Assert.Contains($"{entity}.{method}", error);
            Assert.Equal("after", probe.lastArgument);
        }
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_with_its_entity_and_the_frame_goes_on()
    {
        (HeadlessRun run, HostBridge bridge, MessageProbe probe) = Receiver();
        using (run)
        {
            // Both messages are delivered in the same step, so the second proves that the
            // exception did not cut the delivery short.
            bridge.Post("RewardNode", "Fails", "");
            bridge.Post("RewardNode", "Ping", "next");
            run.Step();
            Assert.Contains("RewardNode (MessageProbe) host message Fails", Assert.Single(run.Log.Errors));
            Assert.Equal("next", probe.lastArgument);
        }
    }

    /// <summary>
    /// The rows cover no host at all, an unknown method, a method whose answer has another type,
    /// and a host that throws.
    /// </summary>
    [Theory]
    [InlineData("desktop", "getAge", "off the phone")]
    [InlineData("simulated", "getAgee", "the host has no such method")]
    [InlineData("simulated", "getChannel", "the host has no such method")]   // asked for an int, answers text
    [InlineData("broken", "getAge", "InvalidOperationException: host crashed")]
    public void A_query_the_host_cannot_answer_is_logged_and_answered_with_the_stored_value(string host, string method, string reason)
    {
        (HeadlessRun run, HostBridge bridge, _) = Receiver();
        using (run)
        {
            if (host == "simulated") SimulatedPhoneHost.Install(run.Engine, new SimulatedHostSettings { Age = 12 });
            if (host == "broken") bridge.Host = new BrokenHost();

            // 8 differs from the simulated age of 12, so getting it back shows the fallback was
            // used.
            Assert.Equal(8, bridge.CallInt(method, 8));

            string error = Assert.Single(run.Log.Errors);
            Assert.Contains($"host call {method}()", error);
            Assert.Contains(reason, error);
            Assert.EndsWith("answered with the stored value 8", error);
            // Having a host is what counts as being on the phone, even one that throws on each
            // call; the desktop case installs none.
            Assert.Equal(host != "desktop", bridge.IsPhonePlatform);
        }
    }
}
