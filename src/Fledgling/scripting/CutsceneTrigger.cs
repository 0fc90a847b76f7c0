using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.StateMachines;
using CategoryAttribute = System.ComponentModel.CategoryAttribute;

namespace Fledgling.Scripting;

/// <summary>
/// Starts a cutscene once, when the player walks into this entity's trigger volume: hides the on-screen
/// button panel, tells the first machine "FINISHED" and switches the cutscene props on, tells the second
/// machine "FINISHED" after <see cref="delay"/>, and gives the panel back 34.5 s (game time) after entry.
/// A machine that is not set or lacks its named state is skipped; the timings run all the same.
/// </summary>
public sealed class CutsceneTrigger : Component, ITriggerListener
{
    public const string PlayerTag = "Player";
    public const string FinishedEvent = "FINISHED";
    /// <summary>Game seconds from entry until the button panel comes back.</summary>
    public const float PanelHiddenSeconds = 34.5f;

    [Category("FSM 设置")] public StateMachine? fsm1;
    public string fsm1StateName = "State 1";
    public StateMachine? fsm2;
    public string fsm2StateName = "Orvel Screams";
    [Category("延迟时间")] public float delay = 3f;
    [Dumped] private bool triggered;
    /// <summary>Switched on, in order, when the first machine is told.</summary>
    public List<Entity?> Objs = new();
    public Entity? buttonPanel;

    /// <summary>True once the cutscene has started; it plays once per scene life.</summary>
    public bool Triggered => triggered;

    public void OnTriggerEnter(Collider other)
    {
        if (triggered || other.Entity.Tag != PlayerTag) return;
        if (Entity.Exists(buttonPanel)) buttonPanel!.SetActive(false);
        Log.Info("触发 CutsceneTrigger");
        triggered = true;
        StartSequence(TriggerCutsceneSequence(), nameof(TriggerCutsceneSequence));
        StartSequence(OverFSMTime(), nameof(OverFSMTime));
    }

    private IEnumerator<Wait> TriggerCutsceneSequence()
    {
        if (Tell(fsm1, fsm1StateName))
        {
            foreach (Entity? obj in Objs)
            {
                if (Entity.Exists(obj)) obj!.SetActive(true);
            }
        }
        yield return Wait.ForSeconds(delay);
        Tell(fsm2, fsm2StateName);
    }

    private IEnumerator<Wait> OverFSMTime()
    {
        yield return Wait.ForSeconds(PanelHiddenSeconds);
        if (Entity.Exists(buttonPanel)) buttonPanel!.SetActive(true);
    }

    /// <summary>Posts "FINISHED" to a machine that has the named state; false when it was skipped.</summary>
    private static bool Tell(StateMachine? machine, string stateName)
    {
        if (!Exists(machine) || !machine!.HasState(stateName)) return false;
        machine.PostEvent(FinishedEvent);
        Log.Info("Triggered FINISHED on FSM '" + machine.Name + "' State '" + stateName + "'");
        return true;
    }
}
