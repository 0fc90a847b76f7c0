using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Player;

namespace Fledgling.Tests.Player;

/// <summary>
/// Puts an exact measured velocity and chosen speed in place after the core and the mechanics ran and before
/// the state flags are derived, so the flags can be checked at exact speeds such as 2.5 m/s.
/// </summary>
[RunOrder(50)]
public sealed class MeasuredSpeedOverride : Component
{
    public Vector3 measured;
    public float? speed;

    public override void OnUpdate()
    {
        var core = GetComponent<PlayerController>()!;
        core.playerVelocity = measured;
        if (speed is { } s) core.defaultMovement.speed = s;
    }
}
