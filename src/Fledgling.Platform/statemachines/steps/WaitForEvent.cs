namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>
/// Never completes, so its state does not finish by itself: the state waits for an event from outside, even
/// one named "FINISHED" (a door that a trigger opens by posting FINISHED).
/// </summary>
[StepCategory("Logic")]
public sealed class WaitForEvent : StateAction;
