namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Completes after a number of game seconds (paused with its machine). 0 or less completes at once.</summary>
[StepCategory("Time")]
public sealed class WaitSeconds : StateAction
{
    public float seconds = 1f;

    /// <summary>Count real seconds, ignoring the time scale.</summary>
    public bool realTime;

    private float elapsed;

    public override void OnEnter()
    {
        elapsed = 0f;
        if (seconds <= 0f) Complete();
    }

    public override void OnUpdate()
    {
        elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // a small tolerance, so 2 s of 0.02 s frames is 100 frames and not 101
        if (elapsed >= seconds - 1e-5f) Complete();
    }
}
