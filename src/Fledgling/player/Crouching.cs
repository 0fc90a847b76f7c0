using Fledgling.Platform.Core;

namespace Fledgling.Player;

/// <summary>
/// The crouch mechanic: it takes no velocity slot, it changes the capsule's height instead. Off until the
/// first frame, switched off by death and on again by respawn.
/// </summary>
public sealed class Crouching : Component
{
    public bool mechanicEnabled;

    private PlayerController _playerController = null!;

    public override void OnCreate() => _playerController = PlayerController.For(this)!;

    public override void OnStart()
    {
        mechanicEnabled = true;
        _playerController.healthManager?.OnDeath.AddListener(SwitchOff);
    }

    /// <summary>Sets <see cref="mechanicEnabled"/> and nothing else (for listeners set in the scene).</summary>
    public void EnableMovementMechanic(bool value) => mechanicEnabled = value;

    private void SwitchOff() => mechanicEnabled = false;
}
