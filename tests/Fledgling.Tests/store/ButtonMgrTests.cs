/*
 * Checks ButtonMgr, the component that shows or hides a store button by its kind and passes clicks
 * on. Each test builds a StoreRun in test mode, with a simulated host or with neither, spawns
 * buttons in code and steps a frame where visibility matters. Results are read from the entities'
 * active flags, the badge image, the preferences, the log and the recorded host calls.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Host;
using Fledgling.Platform.UI;
using Fledgling.Store;

namespace Fledgling.Tests.Store;

public class ButtonMgrTests
{
    /// <summary>
    /// Visible joins names in this order, so expected strings must follow it. REWARD and ORDER are
    /// not listed; a test that needs them spawns them itself.
    /// </summary>
    private static readonly BTN[] kinds = [BTN.MOREGAME, BTN.YINSI, BTN.KEFU, BTN.EXIT, BTN.AGE, BTN.LANG, BTN.INSTALL, BTN.NATIVEICON];

    /// <summary>One button of each kind under the bridge; returns the kinds shown after the first frame.</summary>
    private static string Visible(StoreRun s)
    {
        // The entity is named after its kind so that Find can look it up again; the name set on
        // ButtonMgr is the kind itself.
        foreach (BTN kind in kinds) s.Run.Spawn(kind.ToString()).AddComponent<ButtonMgr>().name = kind;
        s.Run.Step();
        return string.Join(" ", kinds.Where(k => s.Run.Find(k.ToString()).ActiveSelf));
    }

    [Theory]
    [InlineData("oppo", "MOREGAME YINSI KEFU EXIT AGE")]
    [InlineData("vivo", "YINSI KEFU EXIT AGE")]
    [InlineData("hw", "YINSI EXIT AGE LANG")]
    [InlineData("hwedu", "YINSI KEFU EXIT AGE")]
    [InlineData("xiaomi", "YINSI EXIT AGE")]
    [InlineData("Oppo", "YINSI EXIT AGE")]
    [InlineData("overseas", "EXIT")]
    public void The_channel_decides_which_buttons_show(string channel, string shown)
    {
        // "Oppo" gets the same buttons as "xiaomi", not those of "oppo", so the channel is matched
        // with its case.
        using var s = new StoreRun(host: new SimulatedHostSettings { Channel = channel });
        Assert.Equal(shown, Visible(s));
    }

    [Fact]
    public void Test_mode_hides_the_offers_and_privacy_and_shows_the_badge_for_18()
    {
        using var s = new StoreRun(isTest: true);
        // The badge is loaded from the run's content, so the picture must be there before the
        // button's first frame. Test mode answers 18 for the age.
        s.Run.Write("My/Textrues/18.png", File.ReadAllBytes(Path.Combine(HeadlessRun.RepositoryContent, "My/Textrues/18.png")));
        Entity reward = s.Run.Spawn("Reward"), order = s.Run.Spawn("Order");
        reward.AddComponent<ButtonMgr>().name = BTN.REWARD;
        order.AddComponent<ButtonMgr>().name = BTN.ORDER;
        Entity age = s.Run.Spawn("Age");
        Image badge = age.AddComponent<Image>();
        age.AddComponent<ButtonMgr>().name = BTN.AGE;

        // Visible adds its own "AGE" button beside the "Age" entity above, and its single frame
        // also settles the reward, order and badge buttons.
        Assert.Equal("EXIT AGE", Visible(s));
        Assert.False(reward.ActiveSelf || order.ActiveSelf);
        Assert.Equal("My/Textrues/18.png", badge.overrideSprite?.AssetPath);
    }

    [Fact]
    public void A_missing_badge_clears_the_override_and_says_which()
    {
        using var s = new StoreRun(host: new SimulatedHostSettings { Age = 7 });
        Entity age = s.Run.Spawn("Age");
        Image badge = age.AddComponent<Image>();
        // With an override set beforehand, null at the end proves that it was cleared and not
        // merely never set.
        badge.overrideSprite = new Platform.Rendering.Texture2D(1, 1, new byte[4]);
        age.AddComponent<ButtonMgr>().name = BTN.AGE;
        s.Run.Step();
        Assert.True(age.ActiveSelf);
        Assert.Null(badge.overrideSprite);
        Assert.Contains(s.Log.Warnings, w => w.Contains("My/Textrues/7", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangeLang_cycles_from_unset_to_zh_en_zh()
    {
        using var s = new StoreRun();
        ButtonMgr lang = s.Run.Spawn("Lang").AddComponent<ButtonMgr>();
        var seen = new List<string>();
        // The third call shows that "en" goes back to "zh" and not to the unset state.
        for (int i = 0; i < 3; i++)
        {
            lang.changeLang();
            seen.Add(s.Run.Engine.Preferences.GetString("lang"));
        }
        Assert.Equal(["zh", "en", "zh"], seen);
    }

    [Fact]
    public void ClickBuy_in_test_mode_pays_product_0_and_its_callback_logs_at_once()
    {
        using var s = new StoreRun(isTest: true);
        s.Run.Spawn("Buy").AddComponent<ButtonMgr>().clickBuy();
        // The last two lines are taken without a frame in between, so the callback must run inside
        // clickBuy.
        Assert.Equal(["pay0", "计费回调成功"], s.Infos[^2..]);
    }

    [Fact]
    public void A_click_reaches_the_host_and_a_button_without_a_widget_still_gets_its_visibility()
    {
        using var s = new StoreRun(host: new SimulatedHostSettings { Channel = "oppo" });
        Entity more = s.Run.Spawn("More");
        Button button = more.AddComponent<Button>();
        more.AddComponent<ButtonMgr>().name = BTN.MOREGAME;
        Entity service = s.Run.Spawn("Service");
        service.AddComponent<ButtonMgr>().name = BTN.KEFU;
        s.Run.Step();
        // The click is raised on the widget, so it reaches the host only if ButtonMgr has attached
        // itself to onClick.
        button.onClick.Invoke();
        Assert.True(service.ActiveSelf);
        Assert.Equal("moreGame()", s.HostCalls[^1]);
        Assert.Equal("Simulated web page", s.Host!.StandIn!.EnglishTitle);
    }
}
