namespace Fledgling.Platform.Core;

/// <summary>
/// The frame clock's counters at one moment: frames run, scaled and real seconds since start, the physics
/// accumulator's remainder and the time scale. Restoring them lets a run that starts in the middle (a bug
/// report's replay) step exactly as the recorded run did from that moment.
/// </summary>
public readonly record struct ClockState(int Frame, float Time, float UnscaledTime, float Accumulator, float TimeScale)
{
    /// <summary>True for a clock that has not run a frame at real speed 1 (nothing to restore).</summary>
    public bool IsStart => Frame == 0 && Time == 0f && UnscaledTime == 0f && Accumulator == 0f && TimeScale == 1f;
}
