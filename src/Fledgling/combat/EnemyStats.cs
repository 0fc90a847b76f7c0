using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Combat;

/// <summary>
/// Ties an enemy's health to its bar and to its death: damage redraws <see cref="healthBar"/>, death turns the
/// enemy into a ragdoll through its <see cref="EnemyController"/> and hides the bar until the enemy respawns.
/// </summary>
public sealed class EnemyStats : Component
{
    /// <summary>The enemy's health bar, 0 empty to 1 full.</summary>
    public Slider? healthBar;

    private EnemyController? _controller;
    private HealthManager? _healthManager;

    public override void OnStart()
    {
        _healthManager = GetComponent<HealthManager>();
        _controller = GetComponent<EnemyController>();
        if (_healthManager == null)
        {
            Log.Warning($"{Entity.Name} (EnemyStats): no HealthManager on the entity; the enemy cannot die");
            return;
        }
        _healthManager.OnDamage.AddListener(UpdateEnemyHealthUI);
        _healthManager.OnDeath.AddListener(Kill);
        UpdateEnemyHealthUI();
    }

    /// <summary>Shows the health as a fraction of the maximum (empty for a pool without a positive maximum).</summary>
    public void UpdateEnemyHealthUI()
    {
        if (healthBar == null || _healthManager == null) return;
        int max = _healthManager.maxHealth;
        healthBar.NormalizedValue = max > 0 ? (float)_healthManager.Health / max : 0f;
        if (_controller is { dead: false } && !healthBar.Entity.ActiveSelf) healthBar.Entity.SetActive(true);
    }

    public void Kill()
    {
        if (_controller == null) return;
        _controller.dead = true;
        _controller.KillEnemy();
        // the ragdoll drops away from where the bar floats; the bar comes back with the respawn's redraw
        if (healthBar != null) healthBar.Entity.SetActive(false);
    }
}
