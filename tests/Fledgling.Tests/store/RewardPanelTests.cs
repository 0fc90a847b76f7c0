/*
 * Plays the tap-to-fill reward panel and the scheduler that shows it, with simulated time. The
 * nested Panels fixture builds both on top of a StoreRun; tests open a panel, tap it, step the
 * clock and then read the bar, the panel's visibility and the number of video calls. The asserted
 * values fix the rules: a tap adds 0.08, the bar sinks by 0.08 a second, and the panel closes with
 * a video request somewhere above 0.48 and no later than 0.52.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Host;
using Fledgling.Platform.UI;
using Fledgling.Store;

namespace Fledgling.Tests.Store;

public class RewardPanelTests
{
    /// <summary>A scheduler with both panels (bar and button each) next to the bridge, on the phone host so a video is a host call.</summary>
    private sealed class Panels : IDisposable
    {
        /// <summary>
        /// The screen size and the panels have to be set before the Step at the end, because the
        /// scheduler picks its panel by screen shape when it starts.
        /// </summary>
        public Panels(int width = 1280, int height = 720, bool withPanels = true)
        {
            Store = new StoreRun(host: new SimulatedHostSettings { Success = SimulatedSuccess.Never });
            Store.Run.Script.ScreenWidth = width;
            Store.Run.Script.ScreenHeight = height;
            Entity root = Store.Run.Spawn("DeepLinkMgr");
            Scheduler = root.AddComponent<DeepLinkMgr>();
            if (withPanels)
            {
                Scheduler.rewardPre.rewardPanel_L = Panel(root, "L");
                Scheduler.rewardPre.rewardPanel_P = Panel(root, "P");
            }
            Store.Run.Step();
        }

        public StoreRun Store { get; }
        public DeepLinkMgr Scheduler { get; }
        public HeadlessRun Run => Store.Run;
        /// <summary>
        /// Reads the host's call list, which exists because the fixture always installs a simulated
        /// host.
        /// </summary>
        public int Videos => Store.Host!.Calls.Count(c => c.Method == "openVideo");

        public ClickRewardPanel Open()
        {
            Scheduler.ShowPanel();
            Run.Step();   // the panel's first frame wires its button
            return Scheduler.CurrentPanel!.GetComponent<ClickRewardPanel>()!;
        }

        public static void Tap(ClickRewardPanel panel, int times)
        {
            // Invokes the click event directly, so no frame passes between taps and the bar can't
            // sink meanwhile.
            for (int i = 0; i < times; i++) panel.clickBtn!.onClick.Invoke();
        }

        private Entity Panel(Entity parent, string name)
        {
            Entity panel = Store.Run.Spawn(name, parent);
            // Hidden before the component is added, so the bar and button below are in place by
            // the time the panel is first shown.
            panel.SetActive(false);
            ClickRewardPanel p = panel.AddComponent<ClickRewardPanel>();
            p.sliderValue = Store.Run.Spawn("Fill", panel).AddComponent<Image>();
            p.clickBtn = Store.Run.Spawn("Tap", panel).AddComponent<Button>();
            return panel;
        }

        public void Dispose() => Store.Dispose();
    }

    [Fact]
    public void Seven_taps_in_one_frame_close_the_panel_and_ask_for_one_video()
    {
        using var p = new Panels();
        ClickRewardPanel panel = p.Open();
        Panels.Tap(panel, 6);
        // Six taps make 0.48, still short of the mark.
        Assert.Equal((true, 0), (panel.Entity.ActiveSelf, p.Videos));
        Panels.Tap(panel, 1);
        Assert.Equal((false, 1), (panel.Entity.ActiveSelf, p.Videos));
        // 7 × 0.08 = 0.56: the bar keeps its last value after the panel closes.
        Assert.Equal(0.56f, panel.sliderValue!.fillAmount, 4);
    }

    [Fact]
    public void Six_taps_then_nothing_sink_to_zero_within_six_seconds_and_stay_open()
    {
        using var p = new Panels();
        ClickRewardPanel panel = p.Open();
        Panels.Tap(panel, 6);
        // 0.48 − 3 × 0.08 = 0.24.
        p.Run.StepSeconds(3f);
        Assert.Equal(0.24f, panel.Value, 2);
        // 6.1 s in all, just past the 6 s that 0.48 needs to run out; the bar stops at zero and
        // doesn't go negative.
        p.Run.StepSeconds(3.1f);
        Assert.Equal((0f, 0f, true, 0), (panel.Value, panel.sliderValue!.fillAmount, panel.Entity.ActiveSelf, p.Videos));
    }

    [Fact]
    public void A_tap_after_some_decay_still_crosses_the_mark()
    {
        using var p = new Panels();
        ClickRewardPanel panel = p.Open();
        Panels.Tap(panel, 6);
        p.Run.StepSeconds(0.25f);   // 0.46
        p.Run.StepSeconds(0.25f);   // 0.44
        Assert.Equal(0.44f, panel.Value, 3);
        Panels.Tap(panel, 1);        // 0.52
        Assert.Equal(1, p.Videos);
    }

    /// <summary>
    /// A square screen counts as portrait, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "L")]
    [InlineData(1080, 1920, "P")]
    [InlineData(1080, 1080, "P")]
    public void The_screen_shape_at_start_picks_the_panel(int width, int height, string panel)
    {
        using var p = new Panels(width, height);
        p.Scheduler.ShowPanel();
        Assert.Equal(panel, p.Scheduler.CurrentPanel!.Name);
    }

    [Fact]
    public void Panels_come_only_while_enabled_a_pause_after_the_last_one_closed()
    {
        using var p = new Panels();
        p.Run.StepSeconds(8f);
        Assert.DoesNotContain("开始显示奖励面板", p.Store.Infos);

        p.Scheduler.SetEnable(true);
        // Together with the next step this brackets the pause: nothing after 4.9 s, a panel by
        // 5.05 s.
        p.Run.StepSeconds(4.9f);
        Assert.Null(p.Scheduler.CurrentPanel);
        p.Run.StepSeconds(0.15f);
        ClickRewardPanel first = p.Scheduler.CurrentPanel!.GetComponent<ClickRewardPanel>()!;
        Assert.True(first.Entity.ActiveSelf);

        p.Run.StepSeconds(10f);   // an open panel stays until closed: no second one
        Assert.Single(p.Store.Infos, l => l == "开始显示奖励面板");
        first.ClosePanel();
        p.Run.Step(2);                  // the loop sees the panel closed and starts its pause
        p.Scheduler.SetEnable(false);   // off during the pause: the next panel is not shown
        p.Run.StepSeconds(5.1f);
        // The line is logged a second time although the panel stays hidden, so it counts finished
        // pauses and not panels shown.
        Assert.Equal(2, p.Store.Infos.Count(l => l == "开始显示奖励面板"));
        Assert.False(first.Entity.ActiveSelf);
    }

    [Fact]
    public void A_missing_panel_warns_every_pause_and_a_second_scheduler_removes_itself()
    {
        using var p = new Panels(withPanels: false);
        Entity copy = p.Run.Spawn("Copy");
        copy.AddComponent<DeepLinkMgr>();
        p.Run.Step();
        Assert.False(copy.IsAlive);

        p.Scheduler.SetEnable(true);
        // Time for two pauses of about 5 s, so two warnings.
        p.Run.StepSeconds(10.2f);
        Assert.Equal(2, p.Store.Log.Warnings.Count(w => w == "当前方向的奖励面板未赋值"));
        p.Scheduler.StopRewardRoutine();
        p.Run.StepSeconds(5.1f);
        // Counts warnings of all kinds, so it also shows that the second scheduler left without
        // one.
        Assert.Equal(2, p.Store.Log.Warnings.Count);
    }
}
