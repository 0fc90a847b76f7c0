using Fledgling.Platform.Core;

namespace Fledgling.Camera;

/// <summary>Marks an entity the aim assist pulls toward, and names the point to aim at.</summary>
public sealed class AimAssistTarget : Component
{
    /// <summary>The point the assist aims at (the chest, say); unset means the entity's own origin.</summary>
    public Transform? target;

    /// <summary>The aim point in use.</summary>
    public Transform AimPoint => target != null && target.Entity.IsAlive ? target : Transform;
}
