using Fledgling.Platform.Core;

namespace Fledgling.Combat;

/// <summary>
/// Passes footfalls on to the player's <see cref="SFXManager"/>. Goes on the entity whose walking and running
/// animations call <see cref="PlayWalkSFX"/> and <see cref="PlayRunSFX"/> as clip events (the camera pivot).
/// </summary>
public sealed class FootstepSFXTrigger : Component
{
    private SFXManager? _SFXManager;

    public override void OnCreate()
    {
        _SFXManager = Scene.FindWithTag("Player")?.GetComponent<SFXManager>();
        if (_SFXManager == null) Log.Warning($"{Entity.Name} (FootstepSFXTrigger): no SFXManager on an entity tagged \"Player\"; footsteps are silent");
    }

    public void PlayWalkSFX() => _SFXManager?.PlayWalkSFX();

    public void PlayRunSFX() => _SFXManager?.PlayRunSFX();
}
