using Fledgling.Platform.Core;
using Fledgling.Platform.Host;

namespace Fledgling.Platform.Tests.Host;

/// <summary>Takes host messages and notes what arrived, when, on which thread and whether the frame's updates had run.</summary>
public sealed class MessageProbe : Component
{
    public string lastArgument = "";
    public int receivedFrame;
    public int rewards;
    public int purchases;
    /// <summary>Asked at start-up, so a dump shows what the host answered.</summary>
    public int hostAge = -1;

    public int ThreadId { get; private set; }
    public bool UpdatedBeforeMessage { get; private set; }
    private int updatedFrame;

    public override void OnStart()
    {
        HostBridge bridge = Engine.GetSystem<HostBridge>();
        if (bridge.IsPhonePlatform) hostAge = bridge.CallInt("getAge", hostAge);
    }

    public override void OnUpdate() => updatedFrame = Engine.Time.FrameCount;

    public void Ping(string argument)
    {
        lastArgument = argument;
        receivedFrame = Engine.Time.FrameCount;
        ThreadId = Environment.CurrentManagedThreadId;
        UpdatedBeforeMessage = updatedFrame == receivedFrame;
    }

    public void RewardSuccess(string _) => rewards++;

    public void buySuccess(string _) => purchases++;

    public void Fails(string _) => throw new InvalidOperationException("receiver broke");

    public void Count(int _) { }
}

/// <summary>A host whose every method fails, as a broken host application's would.</summary>
internal sealed class BrokenHost : IPhoneHost
{
    public HostValue Call(string method, HostValueKind returns, ReadOnlySpan<HostArgument> arguments) =>
        throw new InvalidOperationException("host crashed");
}
