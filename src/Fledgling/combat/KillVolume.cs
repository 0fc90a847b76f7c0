using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Combat;

/// <summary>
/// Kills what enters this entity's trigger volume: deals the full health of the <see cref="HealthManager"/> on
/// the entering collider's entity, so a pit is deadly however short the drop (fall damage is a flat amount).
/// Something without a health manager is left alone, with one warning per volume.
/// </summary>
public sealed class KillVolume : Component, ITriggerListener
{
    [Dumped] private int _kills;
    private bool warnedNoHealth;

    /// <summary>Lives this volume has ended since the scene started.</summary>
    public int Kills => _kills;

    public void OnTriggerEnter(Collider other)
    {
        HealthManager? health = other.Entity.GetComponent<HealthManager>();
        if (health == null)
        {
            if (!warnedNoHealth) Log.Warning($"{Entity.Name} (KillVolume): {other.Entity.Name} has no HealthManager; it is left alone");
            warnedNoHealth = true;
            return;
        }
        // already dead (a second shape of the same body, or re-entering before a respawn): nothing to end
        if (health.Health < 1) return;
        health.Damage(Math.Max(health.maxHealth, health.Health));
        _kills++;
    }
}
