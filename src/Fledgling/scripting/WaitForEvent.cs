using Fledgling.Platform.StateMachines;

namespace Fledgling.Scripting;

/// <summary>
/// A state step that never completes, so its state does not finish by itself: the state waits for an event
/// from outside, even one named "FINISHED" (a door that the cutscene trigger opens).
/// </summary>
[StepCategory("Logic")]
public sealed class WaitForEvent : StateAction;
