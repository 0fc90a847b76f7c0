using Fledgling.Platform.Rendering;
using Fledgling.Platform.StateMachines;

namespace Fledgling.Scripting;

/// <summary>
/// The monitor's trigger: like <see cref="GetKeyDownFsmAction"/> without the dialogue guard and with a 0.1 s
/// window of its own class, but only while the camera below it is switched on (its own enabled flag; the
/// entity's active flag does not matter). A press while it is off is dropped without touching the window.
/// </summary>
public sealed class AnimCont_Shake_FSMAction : WindowedFsmTrigger
{
    /// <summary>The first camera on this entity or below it, found before the first frame.</summary>
    public Platform.Rendering.Camera? cam;

    public AnimCont_Shake_FSMAction() => triggerCooldown = 0.1f;

    protected override void SetUp() => cam = GetComponentInChildren<Platform.Rendering.Camera>(includeInactive: true);

    // no camera below the monitor: never posts
    protected override bool MayTakeWindow() => Exists(cam) && cam!.Enabled;

    protected override void Trigger(StateMachine machine) => FsmMessages.Post(machine, eventName, Entity.Name);
}
