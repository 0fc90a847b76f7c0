using Fledgling.Items;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Combat;

/// <summary>
/// The player's health on screen: the slider on this entity runs from empty (0 health) to full, and
/// <see cref="healthcoutner"/> shows the number. Redrawn only on damage and restore, never per frame.
/// </summary>
public sealed class HealthBar : Component
{
    private HealthManager? _healthManager;
    private Slider? _healthBarSlider;

    /// <summary>Shows the health as a number (spelled so in scenes).</summary>
    public Text? healthcoutner;

    public override void OnCreate()
    {
        _healthManager = Scene.FindWithTag("Player")?.GetComponent<HealthManager>();
        if (_healthManager != null) return;
        Log.Warning($"{Entity.Name} (HealthBar): no HealthManager on an entity tagged \"Player\"; the bar shows nothing");
        Enabled = false;
    }

    public override void OnStart()
    {
        _healthBarSlider = GetComponent<Slider>();
        if (_healthBarSlider == null) Log.Warning($"{Entity.Name} (HealthBar): no Slider on the entity; only the number is shown");
        _healthManager!.OnDamage.AddListener(UpdatePlayerHealthUI);
        _healthManager.OnRestore.AddListener(UpdatePlayerHealthUI);
        UpdatePlayerHealthUI();
    }

    private void UpdatePlayerHealthUI()
    {
        int health = _healthManager!.Health;
        // a pool without a positive maximum is always empty; no division by it
        int max = _healthManager.maxHealth;
        if (_healthBarSlider != null) _healthBarSlider.NormalizedValue = max > 0 ? (float)health / max : 0f;
        healthcoutner?.SetText(CountText.Plain(health));
    }
}
