using Fledgling.Platform.Core;

namespace Fledgling.Store;

/// <summary>
/// A menu's switch for the timed reward panels: it reaches the surviving scheduler through its instance, so the
/// menu needs no path into another scene, and shows <see cref="onMark"/> or <see cref="offMark"/> by its state.
/// </summary>
public sealed class RewardPanelSwitch : Component
{
    public Entity? onMark;
    public Entity? offMark;

    public void Switch()
    {
        if (DeepLinkMgr.Live(this) is not { } scheduler) return;
        scheduler.SetEnable(!scheduler.isEnable);
        Log.Info(scheduler.isEnable ? "奖励面板：开" : "奖励面板：关");
    }

    public override void OnUpdate()
    {
        DeepLinkMgr? scheduler = DeepLinkMgr.instance;
        bool on = Exists(scheduler) && scheduler!.Engine == Engine && scheduler.isEnable;
        onMark?.SetActive(on);
        offMark?.SetActive(!on);
    }
}
