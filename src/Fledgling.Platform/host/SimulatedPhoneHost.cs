using System.Globalization;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Host;

/// <summary>
/// A phone host for desktop runs and tests (<c>--host</c>): it answers the store build's host methods from its
/// <see cref="Settings"/> and records every call. "openVideo" and "pay" show a stand-in over the game for
/// <see cref="SimulatedHostSettings.DelaySeconds"/> real seconds (unscaled frame time), then post "RewardSuccess"
/// or "buySuccess" to the <see cref="Receiver"/> entity once, never or twice (<see cref="SimulatedHostSettings.Success"/>).
/// "moreGame" and "clickYS" show a web-page stand-in, "openDialog" and "showTip" their text, each for
/// <see cref="NoticeSeconds"/>; "exit" quits the run. Any other method, or a known one with other arguments or
/// result, throws <see cref="MissingMethodException"/> as a real host's bridge would.
/// </summary>
public sealed class SimulatedPhoneHost : IEngineSystem, IOverlayDrawer, IPhoneHost
{
    /// <summary>How long a page, dialog or tip stand-in stays, in real seconds.</summary>
    public const float NoticeSeconds = 2f;

    private static readonly HostStandIn video = new("广告视频（模拟）", "Simulated video", "");
    private static readonly HostStandIn payment = new("支付（模拟）", "Simulated payment", "");
    private static readonly HostStandIn webPage = new("网页（模拟）", "Simulated web page", "");
    private static readonly HostStandIn dialog = new("对话框（模拟）", "Simulated dialog", "");
    private static readonly HostStandIn tip = new("提示（模拟）", "Simulated tip", "");

    private readonly Engine engine;
    private readonly List<HostCall> calls = new();
    private readonly List<Showing> showing = new();
    private readonly StandInDrawer drawer;

    public SimulatedPhoneHost(Engine engine, SimulatedHostSettings settings)
    {
        this.engine = engine;
        Settings = settings;
        drawer = new StandInDrawer(engine.Content);
    }

    /// <summary>Installs a simulated host and makes it the bridge's host: the run is on the phone platform from now on.</summary>
    public static SimulatedPhoneHost Install(Engine engine, SimulatedHostSettings settings)
    {
        SimulatedPhoneHost host = engine.AddSystem(new SimulatedPhoneHost(engine, settings));
        engine.GetSystem<HostBridge>().Host = host;
        return host;
    }

    /// <summary>Just before the bridge, so a success due this frame is delivered at this frame's start.</summary>
    public int Order => HostBridge.SystemOrder - 1;

    /// <summary>Over the UI and the debug panels: it stands for a host window covering the game.</summary>
    public int OverlayOrder => 2000;

    public SimulatedHostSettings Settings { get; }

    /// <summary>The entity the success messages go to (the name agreed between scene and host).</summary>
    public string Receiver { get; set; } = "RewardNode";

    /// <summary>Every call received, oldest first, answered or not.</summary>
    public IReadOnlyList<HostCall> Calls => calls;

    /// <summary>The stand-in on top now (the one opened last); null when nothing is shown.</summary>
    public HostStandIn? StandIn => showing.Count > 0 ? showing[^1].StandIn : null;

    public HostValue Call(string method, HostValueKind returns, ReadOnlySpan<HostArgument> arguments)
    {
        calls.Add(new HostCall(method, arguments.ToArray()));
        switch (method)
        {
            case "getReward": return Answer(method, returns, HostValueKind.Bool, arguments, HostValue.Of(Settings.Reward));
            case "getOrder": return Answer(method, returns, HostValueKind.Bool, arguments, HostValue.Of(Settings.Order));
            case "getAdProj": return Answer(method, returns, HostValueKind.Bool, arguments, HostValue.Of(Settings.AdProj));
            case "getAge": return Answer(method, returns, HostValueKind.Int, arguments, HostValue.Of(Settings.Age));
            case "getStatus": return Answer(method, returns, HostValueKind.Int, arguments, HostValue.Of(Settings.Status));
            case "getPlan": return Answer(method, returns, HostValueKind.Int, arguments, HostValue.Of(Settings.Plan));
            case "getChannel": return Answer(method, returns, HostValueKind.Text, arguments, HostValue.Of(Settings.Channel));
            case "getRuanZhu": return Answer(method, returns, HostValueKind.Text, arguments, HostValue.Of(Settings.Rights));
            case "openVideo":
                Expect(method, returns, arguments);
                Show(video, Settings.DelaySeconds, "RewardSuccess", $"openVideo() → {Outcome("RewardSuccess")}");
                return HostValue.None;
            case "pay":
                Expect(method, returns, arguments, HostValueKind.Int);
                Show(payment, Settings.DelaySeconds, "buySuccess", $"pay({arguments[0].Int.ToString(CultureInfo.InvariantCulture)}) → {Outcome("buySuccess")}");
                return HostValue.None;
            case "moreGame" or "clickYS":
                Expect(method, returns, arguments);
                Show(webPage, NoticeSeconds, null, method + "()");
                return HostValue.None;
            case "openDialog":
                Expect(method, returns, arguments, HostValueKind.Text, HostValueKind.Text);
                Show(dialog, NoticeSeconds, null, arguments[0].Text + "：" + arguments[1].Text);
                return HostValue.None;
            case "showTip":
                Expect(method, returns, arguments, HostValueKind.Text);
                Show(tip, NoticeSeconds, null, arguments[0].Text!);
                return HostValue.None;
            case "changeState":
                Expect(method, returns, arguments, HostValueKind.Int);
                return HostValue.None;
            case "wuchu":
                Expect(method, returns, arguments);
                return HostValue.None;
            case "exit":
                Expect(method, returns, arguments);
                engine.Quit();
                return HostValue.None;
            default:
                throw new MissingMethodException($"the simulated host has no method '{method}'");
        }
    }

    /// <summary>Counts the stand-ins down in unscaled time and sends the success messages of those that end.</summary>
    public void FrameStart()
    {
        if (showing.Count == 0) return;
        float dt = engine.Time.UnscaledDeltaTime;
        HostBridge? bridge = null;
        for (int i = 0; i < showing.Count; i++)
        {
            Showing s = showing[i];
            s.Remaining -= dt;
            showing[i] = s;
            // a hair of slack: sixty frames of 1/60 s add up to a little under one second in floats
            if (s.Remaining > 1e-4f) continue;
            showing.RemoveAt(i--);
            if (s.Message == null) continue;
            bridge ??= engine.GetSystem<HostBridge>();
            for (int n = Sends(); n > 0; n--) bridge.Post(Receiver, s.Message);
        }
    }

    public void DrawOverlay()
    {
        if (showing.Count == 0) return;
        Showing top = showing[^1];
        drawer.Draw(top.StandIn, top.Total > 0f ? top.Remaining / top.Total : 0f);
    }

    public void Shutdown() => drawer.Dispose();

    private void Show(HostStandIn kind, float seconds, string? message, string detail) =>
        showing.Add(new Showing(kind with { Detail = detail }, seconds, seconds, message));

    private int Sends() => Settings.Success switch { SimulatedSuccess.Never => 0, SimulatedSuccess.Twice => 2, _ => 1 };

    private string Outcome(string message) => Settings.Success switch
    {
        SimulatedSuccess.Never => "no answer",
        SimulatedSuccess.Twice => $"{message} ×2",
        _ => message,
    } + " in " + Settings.DelaySeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s";

    private static HostValue Answer(string method, HostValueKind returns, HostValueKind kind, ReadOnlySpan<HostArgument> arguments, HostValue value)
    {
        if (returns != kind || !arguments.IsEmpty) throw NoSuch(method, returns, arguments);
        return value;
    }

    /// <summary>A method returning nothing must be asked for as one, with exactly these argument kinds.</summary>
    private static void Expect(string method, HostValueKind returns, ReadOnlySpan<HostArgument> arguments, params ReadOnlySpan<HostValueKind> wanted)
    {
        bool fits = returns == HostValueKind.None && arguments.Length == wanted.Length;
        for (int i = 0; fits && i < wanted.Length; i++) fits = arguments[i].IsText == (wanted[i] == HostValueKind.Text);
        if (!fits) throw NoSuch(method, returns, arguments);
    }

    private static MissingMethodException NoSuch(string method, HostValueKind returns, ReadOnlySpan<HostArgument> arguments) =>
        new($"the simulated host has no '{method}' taking {arguments.Length} argument(s) and returning {returns}");

    private record struct Showing(HostStandIn StandIn, float Remaining, float Total, string? Message);
}
