using System.Globalization;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.StateMachines;
using CategoryAttribute = System.ComponentModel.CategoryAttribute;

namespace Fledgling.Scripting;

/// <summary>
/// Watches a machine every frame; <see cref="delaySeconds"/> after it enters <see cref="stateNameToWatch"/>,
/// switches the main camera's entity off and disables the door collider. Only the entry counts: staying does
/// not restart the countdown, leaving does not cancel it, entering again restarts it from the full delay.
/// </summary>
public sealed class FSMStateWatcher : Component
{
    [Category("需要监听的 FSM")] public StateMachine? targetFSM;
    [Category("目标状态名")] public string stateNameToWatch = "State 12";
    [Category("目标相机")] public Platform.Rendering.Camera? mainCamera;
    public BoxCollider? doorCollider;
    [Category("延迟时间")] public float delaySeconds = 5f;

    [Dumped] private string lastState = "";
    private TimedSequence? countdown;

    public override void OnStart()
    {
        if (!Exists(targetFSM)) Log.Error("FSMStateWatcher: 请在 Inspector 中指定 targetFSM");
        if (mainCamera == null) mainCamera = Platform.Rendering.Camera.GetMain(Engine);
    }

    public override void OnUpdate()
    {
        if (!Exists(targetFSM) || targetFSM!.ActiveState == null) return;
        string current = targetFSM.CurrentStateName;
        if (string.Equals(current, lastState, StringComparison.Ordinal)) return;
        lastState = current;
        if (!string.Equals(current, stateNameToWatch, StringComparison.Ordinal)) return;

        Log.Info(string.Format(CultureInfo.InvariantCulture, "FSM '{0}' 进入状态 '{1}'，将在 {2}s 后关闭相机", targetFSM.Name, stateNameToWatch, delaySeconds));
        if (countdown != null) StopSequence(countdown);
        countdown = StartSequence(DisableCameraAfterDelay(), nameof(DisableCameraAfterDelay));
    }

    private IEnumerator<Wait> DisableCameraAfterDelay()
    {
        yield return Wait.ForSeconds(delaySeconds);
        countdown = null;
        if (!Exists(mainCamera)) yield break;
        mainCamera!.Entity.SetActive(false);
        if (Exists(doorCollider)) doorCollider!.Enabled = false;
        Log.Info("主相机已关闭");
    }
}
