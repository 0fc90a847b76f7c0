/*
 * Checks what the bridge entity does with success messages that the host posts to it by name. Each
 * test posts a message, then steps the run, because delivery happens in a step and not inside the
 * post; only after that step can callbacks, stored marks and warnings be asserted. StoreRun
 * supplies the bridge, except where a test needs the repository's content or no Constant at all.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Host;
using Fledgling.Store;

namespace Fledgling.Tests.Store;

public class RewardNodeTests
{
    [Fact]
    public void A_success_grants_the_last_request_once_and_duplicates_or_unsolicited_ones_nothing()
    {
        // With Never the simulated host sends no success of its own, so the messages posted below
        // are the only ones that can grant anything.
        using var s = new StoreRun(host: new SimulatedHostSettings { Success = SimulatedSuccess.Never });
        var granted = new List<string>();
        s.Constant.openVideo(() => granted.Add("a"));
        // Takes the place of the first request: both reach the host, but only "b" is granted.
        s.Constant.openVideo(() => granted.Add("b"));
        s.Post("buySuccess");
        s.Post("RewardSuccess");
        s.Post("RewardSuccess");
        s.Run.Step();

        Assert.Equal(["b"], granted);
        Assert.Equal(2, s.Log.Warnings.Count);   // the unsolicited purchase and the duplicate reward
        Assert.Contains("buySuccess：没有等待中的支付请求，已忽略", s.Log.Warnings);
        Assert.Equal(["openVideo()", "openVideo()"], s.HostCalls);

        // A purchase that is waiting does get granted, and the text sent along with the message
        // makes no difference.
        s.Constant.pay(1, () => granted.Add("paid"));
        s.Post("buySuccess", "ignored text");
        s.Run.Step();
        Assert.Equal(["b", "paid"], granted);
    }

    [Fact]
    public void A_success_runs_the_scene_listeners_of_the_bridge_too()
    {
        using var run = HeadlessRun.OnRepositoryContent();
        MenuFlow.Install(run, new SimulatedHostSettings { DelaySeconds = 0.5f });
        Assert.True(run.Engine.Scenes.LoadNow("health"));
        run.Step();
        Constant.instance!.openVideo(() => { });
        // 0.6 s outlasts the host's 0.5 s delay, so its answer has come in and the scene's toast
        // box is showing.
        run.StepSeconds(0.6f);
        Assert.True(run.Find("RewardNode/Toasts/Reward/Box").ActiveSelf);
    }

    /// <summary>
    /// The last two rows pin the length limit: 64 characters are stored, 65 are refused.
    /// </summary>
    [Theory]
    [InlineData("17", true)]
    [InlineData("A-17_b", true)]
    [InlineData("", false)]
    [InlineData("../prefs", false)]
    [InlineData("订单1", false)]
    [InlineData("1234567890123456789012345678901234567890123456789012345678901234", true)]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345", false)]
    public void Budan_stores_a_mark_for_a_plain_order_number_only(string number, bool stored)
    {
        using var s = new StoreRun();
        s.Post("budan", number);
        s.Run.Step();
        Assert.Equal(stored ? 1 : 0, s.Run.Engine.Preferences.GetInt("budan" + number));
        Assert.Equal(stored, s.Infos.Contains("budan" + number));
        Assert.Equal(stored ? 0 : 1, s.Log.Warnings.Count);
    }

    [Fact]
    public void Without_a_live_bridge_a_success_is_logged_and_skipped()
    {
        // StoreRun won't do here, since it would add a Constant.
        using var run = new HeadlessRun();
        run.Spawn("RewardNode").AddComponent<RewardNode>();
        run.Engine.GetSystem<HostBridge>().Post("RewardNode", "RewardSuccess");
        run.Step();
        Assert.Single(run.Log.Warnings, w => w.Contains("没有可用的 Constant", StringComparison.Ordinal));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_receiver_survives_scene_loads_and_a_second_one_removes_itself()
    {
        using var s = new StoreRun();
        s.Run.Engine.Scenes.Register("next", scene => scene.CreateEntity("RewardNode").AddComponent<RewardNode>());
        s.Run.Step();
        s.Run.Engine.Scenes.LoadScene("next");
        s.Run.Step(2);

        var nodes = new List<RewardNode>();
        s.Run.Scene.FindAll(nodes);
        Assert.Equal([s.Node], nodes.Select(n => n.Entity));
        Assert.Single(s.Log.Warnings, w => w.Contains("已有一个 RewardNode", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_posted_from_another_thread_is_delivered_on_the_main_thread()
    {
        using var s = new StoreRun(host: new SimulatedHostSettings { Success = SimulatedSuccess.Never });
        int grantedOn = 0;
        s.Constant.openVideo(() => grantedOn = Environment.CurrentManagedThreadId);
        var sender = new Thread(() => s.Post("RewardSuccess"));
        sender.Start();
        sender.Join();
        // Join guarantees that the message is already posted, so a 0 here proves that posting
        // alone runs no callback.
        Assert.Equal(0, grantedOn);
        s.Run.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, grantedOn);
    }
}
