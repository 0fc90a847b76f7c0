using Fledgling.Platform.Core;

namespace Fledgling.Combat;

/// <summary>
/// An integer health pool. Damage that brings it to 0 raises <see cref="OnDamage"/> and then
/// <see cref="OnDeath"/>, once per life: later damage is ignored until <see cref="RestoreHealth"/>.
/// </summary>
public sealed class HealthManager : Component
{
    [Dumped] private int _health;
    [Dumped] private int _deaths;

    /// <summary>Full health; must be at least 1.</summary>
    public int maxHealth;

    public readonly CallbackList OnDeath = new();
    public readonly CallbackList OnDamage = new();
    public readonly CallbackList OnRestore = new();

    /// <summary>Current health, kept within 0 to <see cref="maxHealth"/>. Writing it raises nothing.</summary>
    public int Health
    {
        get => _health;
        set => _health = value < 0 ? 0 : Math.Min(value, Math.Max(maxHealth, 0));
    }

    /// <summary>Times this pool has died since the scene started.</summary>
    public int Deaths => _deaths;

    public override void OnCreate()
    {
        if (maxHealth < 1) Log.Warning($"{Entity.Name} (HealthManager): maxHealth is {maxHealth}; it must be at least 1, so this pool starts dead");
        Health = maxHealth;
    }

    /// <summary>Takes amount off the pool (a negative amount heals, up to full). Ignored while dead.</summary>
    public void Damage(int amount)
    {
        if (_health < 1) return;
        Health = _health - amount;
        OnDamage.Invoke();
        if (_health > 0) return;
        _deaths++;
        OnDeath.Invoke();
    }

    /// <summary>Fills the pool and raises <see cref="OnRestore"/>.</summary>
    public void RestoreHealth()
    {
        Health = maxHealth;
        OnRestore.Invoke();
    }
}
