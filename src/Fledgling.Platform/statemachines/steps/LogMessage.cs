/*
 * Sends a fixed text to the log method matching the chosen level, marking the step complete before
 * it writes.
 */
using Fledgling.Platform.Core;

namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Writes a line to the log on entry, then completes.</summary>
[StepCategory("Debug")]
public sealed class LogMessage : StateAction
{
    public enum Level { Info, Warning, Error }

    public string message = "";

    public Level level = Level.Info;

    public override void OnEnter()
    {
        Complete();
        switch (level)
        {
            case Level.Warning: Log.Warning(message); break;
            case Level.Error: Log.Error(message); break;
            // Info also takes a value outside the enum, so the message is still written.
            default: Log.Info(message); break;
        }
    }
}
