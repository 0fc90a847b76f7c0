using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;

namespace Fledgling.Scripting;

/// <summary>The log lines the story triggers share.</summary>
internal static class FsmMessages
{
    /// <summary>True when the machine and the event name are set; otherwise logs the named warning.</summary>
    public static bool CheckTarget(StateMachine? machine, string eventName, string entityName)
    {
        if (Component.Exists(machine) && !string.IsNullOrEmpty(eventName)) return true;
        Log.Warning("[" + entityName + "] FSM 或事件名未设置！");
        return false;
    }

    /// <summary>True when the machine and the event name are set; otherwise logs the unnamed warning.</summary>
    public static bool CheckTarget(StateMachine? machine, string eventName)
    {
        if (Component.Exists(machine) && !string.IsNullOrEmpty(eventName)) return true;
        Log.Warning("FSM 或事件名未设置！");
        return false;
    }

    /// <summary>Logs the notice and posts the event.</summary>
    public static void Post(StateMachine machine, string eventName, string entityName)
    {
        Log.Warning("[" + entityName + "] FSM 触发一次");
        machine.PostEvent(eventName);
    }
}
