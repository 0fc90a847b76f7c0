using Fledgling.Platform.Core;
using Fledgling.Platform.Host;
using Fledgling.Store;

namespace Fledgling.Tests.Store;

/// <summary>A headless run with the bridge entity "RewardNode" (Constant + RewardNode), on the desktop or on a simulated phone host.</summary>
internal sealed class StoreRun : IDisposable
{
    public StoreRun(bool isTest = false, SimulatedHostSettings? host = null)
    {
        Run = new HeadlessRun();
        if (host != null) Host = SimulatedPhoneHost.Install(Run.Engine, host);
        Node = Run.Spawn("RewardNode");
        Constant = Node.AddComponent<Constant>();
        Constant.isTest = isTest;
        Node.AddComponent<RewardNode>();
    }

    public HeadlessRun Run { get; }
    public SimulatedPhoneHost? Host { get; }
    public Entity Node { get; }
    public Constant Constant { get; }
    public CapturedLog Log => Run.Log;

    /// <summary>Info lines logged so far, in order.</summary>
    public List<string> Infos => Run.Log.Of(LogLevel.Info);

    public string[] HostCalls => Host!.Calls.Select(c => c.ToString()).ToArray();

    public void Post(string method, string argument = "") => Run.Engine.GetSystem<HostBridge>().Post("RewardNode", method, argument);

    public void Dispose() => Run.Dispose();
}
