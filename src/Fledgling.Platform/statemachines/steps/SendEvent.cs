using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>
/// Posts an event to this machine (the default) or to a machine on another entity, at once or after a delay in
/// game seconds, then completes. A delayed event is not sent if the state is left first.
/// </summary>
[StepCategory("Events")]
public sealed class SendEvent : StateAction
{
    public string eventName = "";

    /// <summary>The entity whose machine receives the event; the owner means this machine.</summary>
    public TargetEntity target = new();

    /// <summary>When the target entity carries several machines: the one with this name ("" = the first).</summary>
    public string machineName = "";

    public float delay;

    private float elapsed;

    public override void OnEnter()
    {
        elapsed = 0f;
        if (delay <= 0f) Send();
    }

    public override void OnUpdate()
    {
        elapsed += Time.DeltaTime;
        if (elapsed >= delay - 1e-5f) Send();
    }

    private void Send()
    {
        Complete();
        StateMachine? receiver = FindReceiver();
        if (receiver == null)
        {
            Log.Warning($"{Machine.Name}/{State.Name}: SendEvent '{eventName}': no state machine{(machineName.Length > 0 ? $" '{machineName}'" : "")} on {target}");
            return;
        }
        receiver.PostEvent(eventName);
    }

    private StateMachine? FindReceiver()
    {
        if (target.IsOwner && machineName.Length == 0) return Machine;
        Entity? entity = Resolve(target);
        if (entity == null) return null;
        IReadOnlyList<Component> components = entity.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is StateMachine m && m.IsAlive && (machineName.Length == 0 || m.Name == machineName)) return m;
        }
        return null;
    }
}
