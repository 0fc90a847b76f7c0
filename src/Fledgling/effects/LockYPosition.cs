using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Effects;

/// <summary>
/// Pins its entity to a height of 0.8 m every frame, keeping x and z. Runs after the frame's other movers
/// (<see cref="FollowMouse"/> among them), so whatever moved it earlier in the frame is overridden.
/// </summary>
[RunOrder(100)]
public sealed class LockYPosition : Component
{
    public const float Height = 0.8f;

    public override void OnUpdate()
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, Height, p.Z);
    }
}
