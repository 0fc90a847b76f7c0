using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.StateMachines;
using InputSystem = Fledgling.Platform.Input.InputSystem;
using CategoryAttribute = System.ComponentModel.CategoryAttribute;

namespace Fledgling.Scripting;

/// <summary>
/// A story trigger fed by the key V, the input hub's fire-down list and <see cref="Chick_BTN_FSMACTION"/> (for
/// UI buttons), all through one cooldown window per component class: the first component of the class asked
/// within a window takes it, before any other check, and the others of the class stay silent until it ends.
/// Subclasses decide what an accepted trigger does with the machine.
/// </summary>
public abstract class WindowedFsmTrigger : Component
{
    [Category("FSM 设置")] public StateMachine? targetFSM;
    public string eventName = "";
    /// <summary>The machine's name, filled before the first frame; shown to designers only.</summary>
    public string nameFsm = "";
    public InputManager? inputManager;
    [Category("触发限制")] public float triggerCooldown = 0.2f;

    private InputSystem? input;
    private TriggerWindows? windows;
    private Action? pressListener;

    /// <summary>Game time of the last trigger any component of this class accepted.</summary>
    public float lastGlobalTriggerTime => Windows.LastTriggerTime(GetType());

    private TriggerWindows Windows => windows ??= Engine.GetSystem<TriggerWindows>();

    /// <summary>A request to trigger (bound to UI buttons; also the hub's fire-down listener).</summary>
    public void Chick_BTN_FSMACTION() => TryTriggerFSM();

    public override void OnStart()
    {
        input = Engine.GetSystem<InputSystem>();
        SetUp();
        inputManager = Scene.FindFirst<InputManager>();
        // without a hub there is nothing to listen to; V and UI buttons still work
        if (inputManager != null)
        {
            pressListener ??= Chick_BTN_FSMACTION;
            inputManager.onFireInputDown.AddListener(pressListener);
        }
        if (Exists(targetFSM)) nameFsm = targetFSM!.Name;
    }

    public override void OnUpdate()
    {
        if (input != null && input.GetKeyDown(KeyCode.V)) TryTriggerFSM();
    }

    public override void OnDestroy()
    {
        if (pressListener != null && Exists(inputManager)) inputManager!.onFireInputDown.RemoveListener(pressListener);
    }

    /// <summary>Set-up before the hub is looked up (finding partners of the subclass's own).</summary>
    protected virtual void SetUp() { }

    /// <summary>A guard tested before the window; a refused trigger leaves the window untouched.</summary>
    protected virtual bool MayTakeWindow() => true;

    /// <summary>What an accepted trigger does once the machine and the event name are known to be set.</summary>
    protected abstract void Trigger(StateMachine machine);

    private void TryTriggerFSM()
    {
        if (!MayTakeWindow()) return;
        if (!Windows.TryTake(GetType(), Time.Time, triggerCooldown)) return;
        if (!FsmMessages.CheckTarget(targetFSM, eventName, Entity.Name)) return;
        Trigger(targetFSM!);
    }
}
