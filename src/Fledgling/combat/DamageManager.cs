using Fledgling.Platform.Core;
using Fledgling.Player;

namespace Fledgling.Combat;

/// <summary>
/// Fall damage: a completed fall at least <see cref="fallDamageHeightThreshold"/> metres high costs
/// <see cref="fallDamage"/>, the same amount however high. Sits on the player beside its health and probes.
/// </summary>
public sealed class DamageManager : Component
{
    private const int MaxSetting = 100;   // the range a designer may enter for both settings

    private PlayerController _playerController = null!;
    private HealthManager healthManager = null!;

    /// <summary>Damage of one damaging fall, 0 to 100.</summary>
    public int fallDamage;

    /// <summary>Smallest fall height that hurts, metres, 0 to 100; a fall exactly this high hurts.</summary>
    public int fallDamageHeightThreshold;

    public override void OnCreate()
    {
        healthManager = GetComponent<HealthManager>()!;
        _playerController = GetComponent<PlayerController>()!;
    }

    public override void OnStart()
    {
        if (healthManager == null || _playerController?.collisions == null)
        {
            string missing = healthManager == null ? "no HealthManager" : "no PlayerController with Collisions";
            Log.Warning($"{Entity.Name} (DamageManager): {missing} on the entity; falls do no damage");
            Enabled = false;
            return;
        }
        fallDamage = InRange(fallDamage, nameof(fallDamage));
        fallDamageHeightThreshold = InRange(fallDamageHeightThreshold, nameof(fallDamageHeightThreshold));
        _playerController.collisions.onFall.AddListener(FallDamagePlayer);
    }

    /// <summary>The fall listener: damages the player when the fall is at least the threshold high.</summary>
    public void FallDamagePlayer(float _fallHeight)
    {
        if (!IsActiveAndEnabled) return;
        if (fallDamageHeightThreshold <= _fallHeight) healthManager.Damage(fallDamage);
    }

    private int InRange(int value, string name)
    {
        if (value is >= 0 and <= MaxSetting) return value;
        int clamped = Math.Clamp(value, 0, MaxSetting);
        Log.Warning($"{Entity.Name} (DamageManager): {name} {value} is outside 0 to {MaxSetting}; {clamped} is used");
        return clamped;
    }
}
