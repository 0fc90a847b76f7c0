using Fledgling.Input;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using CategoryAttribute = System.ComponentModel.CategoryAttribute;

namespace Fledgling.Scripting;

/// <summary>
/// Copies the hub's run button into two bool variables of a machine and into the animator bool "walkToRun":
/// pressing sets all three true, releasing sets them false (the forward variable follows the run button too).
/// </summary>
public sealed class GetKeyBoolFSMAction : Component
{
    public const string AnimatorParameter = "walkToRun";

    [Category("FSM 设置")] public StateMachine? targetFSM;
    public string boolVariableName = "isSprintHeldDown";
    public string boolForward = "isForwardHeldDown";
    public InputManager? inputManager;

    private Animator? animator;
    private Action? runDown;
    private Action? runUp;

    public override void OnStart()
    {
        inputManager = Scene.FindFirst<InputManager>();
        animator = GetComponent<Animator>();
        if (inputManager == null) return;
        runDown ??= () => SetKeyStoreResult(true);
        runUp ??= () => SetKeyStoreResult(false);
        inputManager.onRunBtnDown.AddListener(runDown);
        inputManager.onRunBtnUp.AddListener(runUp);
    }

    public override void OnDestroy()
    {
        if (!Exists(inputManager)) return;
        if (runDown != null) inputManager!.onRunBtnDown.RemoveListener(runDown);
        if (runUp != null) inputManager!.onRunBtnUp.RemoveListener(runUp);
    }

    /// <summary>Writes value to the animator bool and both variables, then logs it. Silent without the machine or the sprint variable.</summary>
    public void SetKeyStoreResult(bool value)
    {
        if (!Exists(targetFSM)) return;
        BoolVariable? sprint = targetFSM!.FindBoolVariable(boolVariableName);
        BoolVariable? forward = targetFSM.FindBoolVariable(boolForward);
        if (sprint == null) return;
        // a missing forward variable or animator is skipped; what exists is written
        if (Exists(animator)) animator!.SetBool(AnimatorParameter, value);
        sprint.Value = value;
        if (forward != null) forward.Value = value;
        CheckKeyStoreResult();
    }

    /// <summary>Logs the sprint variable's value.</summary>
    public void CheckKeyStoreResult()
    {
        if (!Exists(targetFSM))
        {
            Log.Warning("FSM 未设置！");
            return;
        }
        BoolVariable? sprint = targetFSM!.FindBoolVariable(boolVariableName);
        if (sprint == null)
        {
            Log.Warning("找不到FSM Bool变量: " + boolVariableName);
            return;
        }
        Log.Info("FSM变量 " + boolVariableName + " 的值是: " + (sprint.Value ? "True" : "False"));
    }
}
