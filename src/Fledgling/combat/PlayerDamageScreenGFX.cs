using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;

namespace Fledgling.Combat;

/// <summary>
/// Holder of the damage flash, with no behaviour: the scene plays the flash from the player's
/// <see cref="HealthManager.OnDamage"/>, for instance by starting a state of <see cref="_animator"/>.
/// </summary>
public sealed class PlayerDamageScreenGFX : Component
{
    public Animator? _animator;

    /// <summary>Does nothing: the scene's own listener starts the flash.</summary>
    public void PlayScreenDamageAnimation() { }
}
