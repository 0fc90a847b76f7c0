using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Player;

namespace Fledgling.Tests.Player;

/// <summary>A bare velocity mechanic for the core's tests: registers a slot before its first frame and writes a constant into it every frame.</summary>
public sealed class SlotPush : Component
{
    public Vector3 push;
    public int slot = -1;
    private PlayerController core = null!;

    public override void OnStart()
    {
        core = GetComponent<PlayerController>()!;
        slot = core.RegisterVelocitySlot(this);
    }

    public override void OnUpdate() => core.WriteVelocitySlot(slot, push);
}
