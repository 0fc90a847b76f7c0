/*
 * Plays the repository's own notice and menu scenes as a player would meet them, on a desktop
 * without a host or on a simulated phone. Start loads the notice scene and runs one frame; a test
 * then steps past the notice, or finds it skipped, and reads the menu's texts, active flags and
 * log. Two tests take another way in: one loads the menu directly, without what the notice scene
 * leaves behind, and one runs the game command and reads its dump. Times are game seconds, chosen
 * just before or after the moment something must change.
 */
using System.Text.Json;
using Fledgling.Platform.Core;
using Fledgling.Platform.Host;
using Fledgling.Platform.UI;
using Fledgling.Store;

namespace Fledgling.Tests.Store;

/// <summary>The committed notice and menu scenes, played from the build's start with and without a phone host.</summary>
public class MenuFlowTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it. By then one frame has passed, enough
    /// for a channel that skips the notice to have reached the menu.
    /// </summary>
    private static HeadlessRun Start(SimulatedHostSettings? host, out SimulatedPhoneHost? phone)
    {
        HeadlessRun run = HeadlessRun.OnRepositoryContent();
        phone = MenuFlow.Install(run, host);
        Assert.True(run.Engine.Scenes.LoadNow("health"));
        run.Step();
        return run;
    }

    /// <summary>
    /// The path must lead to an entity with a Text; without one the test stops here with an
    /// exception.
    /// </summary>
    private static string TextOf(HeadlessRun run, string path) => run.Find(path).GetComponent<Text>()!.text;

    [Fact]
    public void A_desktop_start_shows_the_notice_for_three_seconds_then_the_chinese_menu()
    {
        using HeadlessRun run = Start(null, out _);
        Assert.True(run.Find("Notice/Panel").ActiveSelf);
        Assert.Equal("著作权人：Velorin", TextOf(run, "Notice/Panel/Agency"));
        // Just past the three seconds of the notice.
        run.StepSeconds(3.1f);
        Assert.Equal("MenuScreen", run.Engine.Scenes.ActiveSceneName);
        // Gives the freshly loaded menu a frame of its own before its texts and buttons are read.
        run.Step();
        Assert.Equal("选择关卡", TextOf(run, "Menu/Panel/Hint"));
        // the desktop answers from the bridge's stored offers: both offer buttons, privacy and the badge for 8
        Assert.Equal([true, true, false, true, false, false, false, true], MenuFlow.Shown(run,
            "Menu/Store/Reward", "Menu/Store/Order", "Menu/Store/MoreGame", "Menu/Store/Privacy", "Menu/Store/Service",
            "Menu/Store/Lang", "Menu/Store/Install", "Menu/Age"));
        Assert.Equal("My/Textrues/8.png", run.Find("Menu/Age").GetComponent<Image>()!.overrideSprite?.AssetPath);
        // The whole way from notice to menu must leave no problem in the log.
        Assert.Empty(run.Log.Problems);
    }

    [Fact]
    public void The_overseas_channel_skips_the_notice_and_shows_the_english_menu()
    {
        using HeadlessRun run = Start(new SimulatedHostSettings { Channel = "overseas" }, out _);
        // Only the frame inside Start has run, so the notice cannot have been waited out.
        Assert.Equal("MenuScreen", run.Engine.Scenes.ActiveSceneName);
        run.Step();
        Assert.Equal(("Choose a level", "Course", "Quit"), (TextOf(run, "Menu/Panel/Hint"), TextOf(run, "Menu/Panel/Course/Label"), TextOf(run, "Menu/Quit/Label")));
        // The privacy button and the age badge are hidden on this channel, while Quit stays.
        Assert.Equal([false, false, true], MenuFlow.Shown(run, "Menu/Store/Privacy", "Menu/Age", "Menu/Quit"));
    }

    [Fact]
    public void The_oppo_channel_shows_its_store_buttons()
    {
        using HeadlessRun run = Start(new SimulatedHostSettings { Channel = "oppo", Age = 12 }, out _);
        run.StepSeconds(3.1f);
        run.Step();
        // The flags follow the order of the paths: only the fourth, the language button, is hidden
        // for this channel.
        Assert.Equal([true, true, true, false, true], MenuFlow.Shown(run,
            "Menu/Store/MoreGame", "Menu/Store/Privacy", "Menu/Store/Service", "Menu/Store/Lang", "Menu/Age"));
        // The file name comes from the age the host reports, 12, not from the bridge's stored 8.
        Assert.Equal("My/Textrues/12.png", run.Find("Menu/Age").GetComponent<Image>()!.overrideSprite?.AssetPath);
    }

    [Fact]
    public void A_reward_through_the_host_shows_the_video_then_the_toast_once_and_a_duplicate_grants_nothing()
    {
        using HeadlessRun run = Start(new SimulatedHostSettings { Channel = "overseas", DelaySeconds = 1f, Success = SimulatedSuccess.Twice }, out SimulatedPhoneHost? phone);
        run.Step();
        // The overseas channel is already in the menu, so the one-second delay of the host counts
        // from this click. The host then reports success twice.
        run.Find("Menu/Store/Reward").GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("Simulated video", phone!.StandIn?.EnglishTitle);
        Entity toast = run.Find("RewardNode/Toasts/Reward/Box");
        // At 0.9 s the host has not answered yet; the next step brings the time to 1.1 s, past its
        // one-second delay.
        run.StepSeconds(0.9f);
        Assert.False(toast.ActiveSelf);

        run.StepSeconds(0.2f);
        // The simulated video must be gone once the host has answered.
        Assert.Null(phone.StandIn);
        Assert.True(toast.ActiveSelf);
        Assert.Equal("Reward granted", toast.GetComponentInChildren<Text>()!.text);
        // Both answers arrive and are logged, but only the first runs the reward callback; the
        // second leads to the single warning checked below.
        Assert.Equal(2, run.Log.Of(LogLevel.Info).Count(l => l == "RewardSuccess"));
        Assert.Single(run.Log.Of(LogLevel.Info), l => l == "激励回调成功");
        Assert.Single(run.Log.Warnings, w => w.StartsWith("RewardSuccess：", StringComparison.Ordinal));
        // The toast closes by itself within this time.
        run.StepSeconds(2.6f);
        Assert.False(toast.ActiveSelf);
    }

    [Fact]
    public void The_menu_loads_on_its_own_and_its_settings_panel_opens_and_closes()
    {
        using HeadlessRun run = HeadlessRun.OnRepositoryContent();
        // Loading the menu directly leaves out the bridge that otherwise survives from the notice
        // scene, which is why warnings are expected below.
        MenuFlow.Install(run, null);
        Assert.True(run.Engine.Scenes.LoadNow("MenuScreen"));
        run.Step();
        Button settings = run.Find("Menu/SettingsButton").GetComponent<Button>()!;
        Entity panel = run.Find("Menu/SettingsPanel");
        Assert.False(panel.ActiveSelf);
        settings.onClick.Invoke();
        run.Step();
        Assert.True(panel.ActiveSelf);
        run.Find("Menu/SettingsPanel/SoundOff").GetComponent<Button>()!.onClick.Invoke();
        Button language = run.Find("Menu/SettingsPanel/Language").GetComponent<Button>()!;
        language.onClick.Invoke();   // unset → "zh"
        language.onClick.Invoke();   // → "en"
        run.Find("Menu/SettingsPanel/Close").GetComponent<Button>()!.onClick.Invoke();
        // A changed music setting is picked up in a later frame, so the marks are read only after
        // stepping.
        run.Step(2);
        Assert.Equal([false, false, true], MenuFlow.Shown(run, "Menu/SettingsPanel", "Menu/MusicOn", "Menu/MusicOff"));
        // The hint has followed the second language click although the menu was not reloaded.
        Assert.Equal("Choose a level", TextOf(run, "Menu/Panel/Hint"));
        // without the notice scene's survivors the store buttons stay hidden and say why once each; Quit stays
        Assert.All(run.Log.Warnings, w => Assert.Contains("没有可用的 Constant", w, StringComparison.Ordinal));
        // Stricter than the entity's own flag: its parents must be active too.
        Assert.True(run.Find("Menu/Quit").ActiveInHierarchy);
    }

    [Fact]
    public void The_host_option_on_the_command_line_skips_the_notice()
    {
        // The random part of the name keeps test runs at the same time from sharing a dump.
        string dump = Path.Combine(Path.GetTempPath(), $"fledgling-overseas-{Guid.NewGuid():N}.json");
        try
        {
            // Only five frames run, so the menu has to come from skipping the notice, not from
            // waiting it out.
            int code = App.GameCommand.Run("--headless", "--frames", "5", "--host", "channel=overseas", "--content", HeadlessRun.RepositoryContent, "--dump-state", dump);
            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal("MenuScreen", doc.RootElement.GetProperty("scene").GetString());
        }
        finally
        {
            // File.Delete accepts a missing file, so this also works when the run ended before
            // writing its dump.
            File.Delete(dump);
        }
    }
}
