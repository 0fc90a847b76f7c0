/*
 * Checks Constant, the bridge that answers store queries (channel, age, offers and so on) and
 * forwards actions to a phone host. Three situations are compared: test mode with fixed answers,
 * no host with answers from the stored fields, and a host whose answers replace those fields.
 * StoreRun sets up the situation, and the tests read the returned values, the info lines and the
 * recorded host calls. A host that throws and a second bridge in the same scene are covered too.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Host;
using Fledgling.Store;

namespace Fledgling.Tests.Store;

public class ConstantTests
{
    /// <summary>
    /// Returns object so that one theory can compare bool, int and string answers. The last arm
    /// takes every other name, so a new query needs its own arm above it.
    /// </summary>
    private static object Ask(Constant c, string query) => query switch
    {
        "getReward" => c.getReward(),
        "getOrder" => c.getOrder(),
        "getChannel" => c.getChannel(),
        "getAge" => c.getAge(),
        "getStatus" => c.getStatus(),
        "getAdProj" => c.getAdProj(),
        "getRuanZhu" => c.getRuanZhu(),
        _ => c.getPlan(),
    };

    // the log line is built from the stored default, whatever the answer
    [Theory]
    [InlineData("getReward", true, false, "getReward：True")]
    [InlineData("getOrder", true, false, "getOrder：False")]
    [InlineData("getChannel", true, "none", "getChannel：xiaomi")]
    [InlineData("getAge", true, 18, "getAge：8")]
    [InlineData("getStatus", true, 0, "getStatus0")]
    [InlineData("getAdProj", true, false, "getAdProjTrue")]
    [InlineData("getRuanZhu", true, "", "getRuanZhu")]
    [InlineData("getPlan", true, 0, "getPlan0")]
    [InlineData("getReward", false, true, "getReward：True")]
    [InlineData("getChannel", false, "xiaomi", "getChannel：xiaomi")]
    [InlineData("getAge", false, 8, "getAge：8")]
    [InlineData("getAdProj", false, true, "getAdProjTrue")]
    [InlineData("getRuanZhu", false, "Velorin", "getRuanZhu")]
    public void Queries_answer_locally_in_test_mode_and_off_the_phone(string query, bool isTest, object answer, string logged)
    {
        // No host is given, so isTest alone picks the source: getAge answers 18 in test mode and
        // the stored 8 otherwise, while both log 8.
        using var s = new StoreRun(isTest);
        Assert.Equal(answer, Ask(s.Constant, query));
        Assert.Equal(logged, s.Infos[^1]);
        Assert.Empty(s.Log.Problems);
    }

    [Fact]
    public void On_the_phone_a_query_stores_the_host_answer_and_the_next_one_logs_it()
    {
        using var s = new StoreRun(host: new SimulatedHostSettings { Age = 12, Channel = "oppo", Rights = "Quill" });
        Assert.Equal(12, s.Constant.getAge());
        Assert.Equal(12, s.Constant.getAge());
        // The line is logged from the field before the host's answer is stored, so the first call
        // logs 8 and the second 12.
        Assert.Equal(["getAge：8", "getAge：12"], s.Infos.Where(l => l.StartsWith("getAge", StringComparison.Ordinal)));
        Assert.Equal(("oppo", "Quill"), (s.Constant.getChannel(), s.Constant.getRuanZhu()));
        // "getChannel：" is 11 characters long, so the slice leaves the logged value: still the
        // default, although the host answered "oppo".
        Assert.Equal("xiaomi", s.Infos.First(l => l.StartsWith("getChannel", StringComparison.Ordinal))[11..]);

        s.Constant.pay(3, () => { });
        Assert.Equal("pay3", s.Infos[^1]);
        // getAge() appears twice: the stored answer does not spare the next call to the host.
        Assert.Equal(["getAge()", "getAge()", "getChannel()", "getRuanZhu()", "pay(3)"], s.HostCalls);
    }

    [Fact]
    public void A_failing_host_method_is_an_error_and_the_query_answers_with_the_stored_value()
    {
        using var s = new StoreRun();
        // Swapping the host on the running bridge makes each later call throw.
        s.Run.Engine.GetSystem<HostBridge>().Host = new BrokenHost();
        // 16 differs from the default 8, so getting it back shows that the field is read when the
        // host fails.
        s.Constant.nAge = 16;
        Assert.Equal(16, s.Constant.getAge());
        Assert.Equal("Velorin", s.Constant.getRuanZhu());
        s.Constant.moreGame();
        // One error for each of the three failed calls, and none of the exceptions reaches the
        // caller.
        Assert.Equal(3, s.Log.Errors.Count);
    }

    [Fact]
    public void In_test_mode_a_video_grants_at_once_and_quiet_actions_log_nothing()
    {
        using var s = new StoreRun(isTest: true);
        int granted = 0;
        s.Constant.openVideo(() => granted++);
        s.Constant.clickKF();
        s.Constant.clickYS();
        s.Constant.wuchu();
        // No frame is stepped, so the reward callback must have run inside openVideo.
        Assert.Equal(1, granted);
        // Comparing the whole list also proves that the three actions after openVideo wrote
        // nothing.
        Assert.Equal(["Constant Start", "openVideo"], s.Infos);
        s.Constant.exit();
        Assert.True(s.Run.Engine.QuitRequested);
    }

    [Fact]
    public void Off_the_phone_exit_and_host_actions_only_log()
    {
        using var s = new StoreRun();
        s.Constant.exit();
        s.Constant.clickKF();
        s.Constant.changeState(2);
        // Unlike in test mode, exit leaves the engine running here.
        Assert.False(s.Run.Engine.QuitRequested);
        Assert.Equal(["Constant Start", "exit", "clickKF", "changeState2"], s.Infos);
        Assert.Empty(s.Log.Problems);
    }

    [Fact]
    public void The_first_bridge_is_the_instance_and_a_second_still_answers_from_its_own_fields()
    {
        using var s = new StoreRun();
        Constant second = s.Run.Spawn("Other").AddComponent<Constant>();
        second.isTest = false;
        second.sChannel = "vivo";
        s.Run.Step();
        Assert.Same(s.Constant, Constant.instance);
        Assert.Equal("vivo", second.getChannel());

        // The second bridge is still alive but does not inherit the place; the next one added
        // takes it, without a frame in between.
        s.Node.Destroy();
        Constant third = s.Run.Spawn("Third").AddComponent<Constant>();
        Assert.Same(third, Constant.instance);
    }

    /// <summary>
    /// Fails whatever the method, so a value returned by a query must come from the bridge itself.
    /// </summary>
    private sealed class BrokenHost : IPhoneHost
    {
        public HostValue Call(string method, HostValueKind returns, ReadOnlySpan<HostArgument> arguments) =>
            throw new InvalidOperationException("the host crashed");
    }
}
