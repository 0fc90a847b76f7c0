using System.Globalization;
using Fledgling.Platform.Core;
using Fledgling.Platform.Host;

namespace Fledgling.Store;

/// <summary>
/// The game's one way to the phone host: queries for the store channel, the age rating and the offers, and the
/// actions (video, payment, pages, dialogs). In test mode nothing reaches the host and every query has a fixed
/// answer; off the phone each query answers with its stored field. A video or payment grants when the host's
/// success message arrives, once per request (see <see cref="RewardNode"/>).
/// </summary>
public sealed class Constant : Component
{
    /// <summary>What the rights-holder query answers off the phone.</summary>
    public const string RightsFallback = "Velorin";

    [ThreadStatic] public static Constant? instance;   // per thread: each engine runs on its own

    public bool isTest = true;
    public int nStatus;
    public bool bAdProj = true;
    public bool bReward = true;
    public bool bOrder;
    public int nPlan;
    public string sChannel = "xiaomi";
    public int nAge = 8;
    public CallbackList rewardEvent = new();
    public CallbackList orderEvent = new();
    /// <summary>The customer-service address the host's dialog shows.</summary>
    public string serviceAddress = "";

    private HostBridge bridge = null!;
    // a success message grants only while its request is outstanding, and only once
    private bool rewardPending;
    private bool orderPending;

    private bool OnPhone => bridge.IsPhonePlatform;

    /// <summary>True while a video asked of the host has not been answered by a success message.</summary>
    public bool IsRewardPending => rewardPending;

    /// <summary>True while a payment asked of the host has not been answered by a success message.</summary>
    public bool IsOrderPending => orderPending;

    /// <summary>The live bridge of this engine; null, and one warning naming the caller, when there is none.</summary>
    public static Constant? Live(Component caller)
    {
        Constant? c = instance;
        if (Exists(c) && c!.Engine == caller.Engine) return c;
        Log.Warning($"{caller.Entity.Name} ({caller.GetType().Name})：没有可用的 Constant，已跳过");
        return null;
    }

    public override void OnCreate()
    {
        Log.Info("Constant Start");
        bridge = Engine.GetSystem<HostBridge>();
        if (!Exists(instance) || instance!.Engine != Engine) instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool getReward()
    {
        Log.Info("getReward：" + Flag(bReward));
        if (isTest) return false;
        if (!OnPhone) return bReward;
        return bReward = bridge.CallBool("getReward", bReward);
    }

    public bool getOrder()
    {
        Log.Info("getOrder：" + Flag(bOrder));
        if (isTest) return false;
        if (!OnPhone) return bOrder;
        return bOrder = bridge.CallBool("getOrder", bOrder);
    }

    public string getChannel()
    {
        Log.Info("getChannel：" + sChannel);
        if (isTest) return "none";
        if (!OnPhone) return sChannel;
        return sChannel = bridge.CallText("getChannel", sChannel);
    }

    public int getAge()
    {
        Log.Info("getAge：" + Number(nAge));
        if (isTest) return 18;
        if (!OnPhone) return nAge;
        return nAge = bridge.CallInt("getAge", nAge);
    }

    public int getStatus()
    {
        Log.Info("getStatus" + Number(nStatus));
        if (isTest) return 0;
        if (!OnPhone) return nStatus;
        return nStatus = bridge.CallInt("getStatus", nStatus);
    }

    public bool getAdProj()
    {
        Log.Info("getAdProj" + Flag(bAdProj));
        if (isTest) return false;
        if (!OnPhone) return bAdProj;
        return bAdProj = bridge.CallBool("getAdProj", bAdProj);
    }

    /// <summary>The rights holder's name; stored nowhere.</summary>
    public string getRuanZhu()
    {
        Log.Info("getRuanZhu");
        if (isTest) return "";
        if (!OnPhone) return RightsFallback;
        return bridge.CallText("getRuanZhu", RightsFallback);
    }

    public int getPlan()
    {
        Log.Info("getPlan" + Number(nPlan));
        if (isTest) return 0;
        if (!OnPhone) return nPlan;
        return nPlan = bridge.CallInt("getPlan", nPlan);
    }

    /// <summary>Starts a rewarded video; <paramref name="callback"/> replaces the last run-time listener of <see cref="rewardEvent"/>.</summary>
    public void openVideo(Action callback)
    {
        Log.Info("openVideo");
        rewardEvent.RemoveAllListeners();
        rewardEvent.AddListener(callback);
        if (isTest || !OnPhone)
        {
            rewardEvent.Invoke();
            return;
        }
        rewardPending = true;
        bridge.Call("openVideo");
    }

    /// <summary>Starts payment <paramref name="num"/>; <paramref name="callback"/> replaces the last run-time listener of <see cref="orderEvent"/>.</summary>
    public void pay(int num, Action callback)
    {
        Log.Info("pay" + Number(num));
        orderEvent.RemoveAllListeners();
        orderEvent.AddListener(callback);
        if (isTest || !OnPhone)
        {
            orderEvent.Invoke();
            return;
        }
        orderPending = true;
        bridge.Call("pay", num);
    }

    public void moreGame()
    {
        Log.Info("moreGame");
        if (isTest || !OnPhone) return;
        bridge.Call("moreGame");
    }

    public void clickYS()
    {
        if (isTest) return;
        Log.Info("clickYS");
        if (!OnPhone) return;
        bridge.Call("clickYS");
    }

    public void clickKF()
    {
        if (isTest) return;
        Log.Info("clickKF");
        if (!OnPhone) return;
        bridge.Call("openDialog", "客服邮箱", serviceAddress);
    }

    public void exit()
    {
        Log.Info("exit");
        if (isTest)
        {
            Engine.Quit();
            return;
        }
        if (!OnPhone) return;
        bridge.Call("exit");   // the host decides how to close
    }

    public void changeState(int num)
    {
        Log.Info("changeState" + Number(num));
        if (isTest || !OnPhone) return;
        bridge.Call("changeState", num);
    }

    public void showTip(string s)
    {
        if (isTest) return;
        Log.Info("showTip：" + s);
        if (!OnPhone) return;
        bridge.Call("showTip", s);
    }

    /// <summary>
    /// The host's accidental-tap hook. Nothing in the game calls it: whatever the host does under this name would
    /// happen without the player having asked. It stays because the host offers it.
    /// </summary>
    public void wuchu()
    {
        if (isTest) return;
        Log.Info("wuchu");
        if (!OnPhone) return;
        bridge.Call("wuchu");
    }

    /// <summary>Part of the host's contract; the game shows no native icon, so it does nothing.</summary>
    public void openNativeIcon() { }

    /// <summary>Part of the host's contract; the game shows no native icon, so it does nothing.</summary>
    public void closeNativeIcon() { }

    /// <summary>The host the calls go to, looked up anew each time; null off the phone.</summary>
    public IPhoneHost? getAndroidJo() => bridge.Host;

    /// <summary>Calls a host method by name with no arguments and no result; off the phone there is nothing to call.</summary>
    public void androidJni(string name)
    {
        if (!OnPhone) return;
        bridge.Call(name);
    }

    /// <summary>The host says a video was watched: grants once for the outstanding request, else logs and ignores it.</summary>
    internal void RewardSucceeded()
    {
        if (!rewardPending)
        {
            Log.Warning("RewardSuccess：没有等待中的视频请求，已忽略");
            return;
        }
        rewardPending = false;
        rewardEvent.Invoke();
    }

    /// <summary>The host says a payment went through: grants once for the outstanding request, else logs and ignores it.</summary>
    internal void OrderSucceeded()
    {
        if (!orderPending)
        {
            Log.Warning("buySuccess：没有等待中的支付请求，已忽略");
            return;
        }
        orderPending = false;
        orderEvent.Invoke();
    }

    private static string Flag(bool value) => value ? "True" : "False";

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
