/*
 * Exercises the simulated phone host through HostBridge. Calls go in through the bridge, while the
 * results are read from the host's recorded Calls, its current StandIn, and a MessageProbe that
 * counts success messages. Frames are stepped by hand at a known length, so delays can be checked
 * to the exact frame.
 */
using Fledgling.Platform.Host;

namespace Fledgling.Platform.Tests.Host;

public class SimulatedPhoneHostTests
{
    [Fact]
    public void Queries_answer_from_the_settings_and_every_call_is_recorded_in_order()
    {
        using var run = new HeadlessRun();
        var settings = SimulatedHostSettings.Parse("channel=oppo,age=12,reward=false,order=true,status=3,plan=2,adProj=false,rights=Velorin");
        SimulatedPhoneHost host = SimulatedPhoneHost.Install(run.Engine, settings);
        HostBridge bridge = run.Engine.GetSystem<HostBridge>();

        // Each fallback passed here differs from the configured answer (age 12 against 8, "oppo"
        // against "xiaomi"), so a bridge that returned its fallback would fail.
        Assert.Equal(
            (false, true, false, 12, 3, 2, "oppo", "Velorin"),
            (bridge.CallBool("getReward", true), bridge.CallBool("getOrder", false), bridge.CallBool("getAdProj", true),
             bridge.CallInt("getAge", 8), bridge.CallInt("getStatus", 0), bridge.CallInt("getPlan", 0),
             bridge.CallText("getChannel", "xiaomi"), bridge.CallText("getRuanZhu", "")));
        settings.Age = 16;   // settable while running
        Assert.Equal(16, bridge.CallInt("getAge", 8));
        bridge.Call("pay", 3);
        bridge.Call("openDialog", "客服邮箱", "help@example.com");
        bridge.Call("changeState", 4);
        bridge.Call("nothingLikeThis");
        Assert.False(run.Engine.QuitRequested);
        bridge.Call("exit");

        // Unknown methods are recorded too, and a repeated query appears twice; text arguments are
        // quoted and numbers are not.
        Assert.Equal(
            ["getReward()", "getOrder()", "getAdProj()", "getAge()", "getStatus()", "getPlan()", "getChannel()", "getRuanZhu()", "getAge()",
             "pay(3)", "openDialog(\"客服邮箱\", \"help@example.com\")", "changeState(4)", "nothingLikeThis()", "exit()"],
            host.Calls.Select(c => c.ToString()));
        Assert.Single(run.Log.Errors);   // the unknown method
        Assert.True(run.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("openVideo", SimulatedSuccess.Once, 1, 0, "广告视频（模拟）")]
    [InlineData("openVideo", SimulatedSuccess.Never, 0, 0, "广告视频（模拟）")]
    [InlineData("openVideo", SimulatedSuccess.Twice, 2, 0, "广告视频（模拟）")]
    [InlineData("pay", SimulatedSuccess.Once, 0, 1, "支付（模拟）")]
    [InlineData("pay", SimulatedSuccess.Twice, 0, 2, "支付（模拟）")]
    public void A_video_or_payment_shows_its_stand_in_for_the_delay_in_real_seconds_then_succeeds(string method, SimulatedSuccess success, int rewards, int purchases, string title)
    {
        using var run = new HeadlessRun(dt: 1f / 60);
        MessageProbe probe = run.Spawn("RewardNode").AddComponent<MessageProbe>();
        // Half a second at 60 frames a second is 30 frames: the box is up after 29 and gone after
        // one more. If the host followed the time scale of 0.25 it would need 120.
        SimulatedPhoneHost host = SimulatedPhoneHost.Install(run.Engine, new SimulatedHostSettings { DelaySeconds = 0.5f, Success = success });
        HostBridge bridge = run.Engine.GetSystem<HostBridge>();
        run.Engine.Time.TimeScale = 0.25f;   // a slowed game must not slow the host
        run.Step();

        if (method == "pay") bridge.Call("pay", 6);
        else bridge.Call("openVideo");
        run.Step(29);

        Assert.Equal((title, 0, 0), (host.StandIn?.Title, probe.rewards, probe.purchases));
        run.Step();
        Assert.Equal((null, rewards, purchases), (host.StandIn, probe.rewards, probe.purchases));
        // Another second, twice the delay, shows that no further success message trickles in.
        run.Step(60);
        Assert.Equal((rewards, purchases), (probe.rewards, probe.purchases));
        Assert.Empty(run.Log.Problems);
    }

    [Fact]
    public void A_page_or_dialog_stand_in_shows_for_a_while_and_sends_nothing()
    {
        using var run = new HeadlessRun(dt: 0.1f);
        // With no delay the notice still shows, because its time comes from NoticeSeconds and not
        // from DelaySeconds.
        SimulatedPhoneHost host = SimulatedPhoneHost.Install(run.Engine, new SimulatedHostSettings { DelaySeconds = 0f });
        HostBridge bridge = run.Engine.GetSystem<HostBridge>();

        bridge.Call("moreGame");
        run.Step();
        Assert.Equal(("网页（模拟）", "Simulated web page"), (host.StandIn?.Title, host.StandIn?.EnglishTitle));
        bridge.Call("openDialog", "客服邮箱", "help@example.com");
        Assert.Equal("客服邮箱：help@example.com", host.StandIn?.Detail);   // the newest is on top
        // Running 0.1 s past the notice time clears the page as well as the dialog that covered
        // it.
        run.StepSeconds(SimulatedPhoneHost.NoticeSeconds + 0.1f);

        Assert.Null(host.StandIn);
        Assert.Empty(run.Log.Problems);   // a message to the missing receiver would have been logged
    }
}
