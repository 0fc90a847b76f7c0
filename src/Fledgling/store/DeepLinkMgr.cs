using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Store;

/// <summary>
/// Schedules the timed reward panels: while <see cref="isEnable"/> holds, a panel for the screen's shape opens
/// <see cref="timer"/> seconds after the last one closed, never two at once. One live scheduler survives scene
/// loads; a later copy removes its entity.
/// </summary>
public sealed class DeepLinkMgr : Component
{
    /// <summary>Fixed pause of the video loop, in seconds.</summary>
    public const float VideoLoopSeconds = 5f;

    public float timer = 5f;
    [ThreadStatic] public static DeepLinkMgr? instance;   // per thread: each engine runs on its own
    public bool isEnable;
    public bool isLandscape;
    public rewardPre rewardPre = new();

    private TimedSequence? rewardLoop;
    private Entity? currentPanel;
    private Func<bool> enabledNow = null!;
    private Func<bool> panelClosed = null!;

    /// <summary>The panel shown last; null before the first.</summary>
    public Entity? CurrentPanel => currentPanel;

    /// <summary>True while the reward loop runs.</summary>
    public bool IsLooping => rewardLoop is { IsRunning: true };

    /// <summary>The live scheduler of this engine; null, and one warning naming the caller, when there is none.</summary>
    public static DeepLinkMgr? Live(Component caller)
    {
        DeepLinkMgr? d = instance;
        if (Exists(d) && d!.Engine == caller.Engine) return d;
        Log.Warning($"{caller.Entity.Name} ({caller.GetType().Name})：没有可用的 DeepLinkMgr，已跳过");
        return null;
    }

    public override void OnCreate()
    {
        if (Exists(instance) && instance!.Engine == Engine && instance != this)
        {
            Entity.Destroy();
            return;
        }
        instance = this;
        Entity.SurvivesSceneLoads = true;
        enabledNow = () => isEnable;
        panelClosed = () => !Entity.Exists(currentPanel) || !currentPanel!.ActiveSelf;
    }

    public override void OnStart()
    {
        isEnable = false;
        InputSystem input = Engine.GetSystem<InputSystem>();
        isLandscape = input.ScreenWidth > input.ScreenHeight;   // decided once: a square screen counts as portrait
        StartRewardRoutine();
    }

    public override void OnDisable() => StopRewardRoutine();

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void StartRewardRoutine()
    {
        if (IsLooping) return;
        rewardLoop = StartSequence(RewardLoop(), nameof(RewardLoop));
    }

    public void StopRewardRoutine()
    {
        if (rewardLoop == null) return;
        StopSequence(rewardLoop);
        rewardLoop = null;
    }

    /// <summary>Switches the panels on or off (a menu control); off during the pause suppresses the next panel, an open one stays.</summary>
    public void SetEnable(bool on) => isEnable = on;

    public void ShowPanel()
    {
        currentPanel = isLandscape ? rewardPre.rewardPanel_L : rewardPre.rewardPanel_P;
        if (!Entity.Exists(currentPanel))
        {
            Log.Warning("当前方向的奖励面板未赋值");
            return;
        }
        currentPanel!.SetActive(true);
        if (currentPanel.GetComponent<ClickRewardPanel>() is { } panel) panel.OpenPanel();
        else Log.Warning("ClickRewardPanel 脚本未挂在面板");
    }

    private IEnumerator<Wait> RewardLoop()
    {
        while (true)
        {
            yield return Wait.Until(enabledNow);
            yield return Wait.ForSeconds(timer);
            Log.Info("开始显示奖励面板");
            if (!isEnable) continue;
            ShowPanel();
            yield return Wait.Until(panelClosed);
        }
    }

    /// <summary>A panel every few seconds whatever <see cref="isEnable"/> says; nothing starts it but a scene, by name.</summary>
    private IEnumerator<Wait> VideoLoop()
    {
        while (true)
        {
            yield return Wait.ForSeconds(VideoLoopSeconds);
            Log.Info("弹激励");
            ShowPanel();
            yield return Wait.Until(panelClosed);
        }
    }
}
