using Fledgling.Controller;

namespace Fledgling.Tests.Controller;

/// <summary>An extension that records the controller's state after every frame and can change it just before the move.</summary>
internal sealed class StateProbe : KestExtension
{
    public delegate void Edit(ref KestData data, KestInfo info);

    public readonly List<KestData> Frames = new();
    public readonly List<KestInfo> Infos = new();
    public readonly List<KestData> PreMoves = new();
    public Edit? BeforeMove;

    public KestData Last => Frames[^1];

    public override void ExPreMove(ref KestData data, KestInfo info)
    {
        PreMoves.Add(data);
        BeforeMove?.Invoke(ref data, info);
    }

    public override void ExPostUpdate(ref KestData data, KestInfo info)
    {
        Frames.Add(data);
        Infos.Add(info);
    }
}
