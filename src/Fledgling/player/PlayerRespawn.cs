using Fledgling.Combat;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Player;

/// <summary>
/// Puts a dead player back: teleports it to <see cref="respawnPosition"/>, restores health and switches on
/// again the mechanics that death switched off. Facing, velocity slots and the mechanics' stored vectors are
/// left alone. Designers call <see cref="RespawnPlayer"/> from a callback list.
/// </summary>
public sealed class PlayerRespawn : Component
{
    private CharacterCapsule _characterController = null!;
    private HealthManager healthManager = null!;

    /// <summary>The respawn point; only its position is used.</summary>
    public Transform? respawnPosition;

    private PlayerController _playerController = null!;

    public override void OnCreate()
    {
        _playerController = PlayerController.For(this)!;
        if (_playerController == null) return;
        _characterController = _playerController.characterController;
        healthManager = GetComponent<HealthManager>()!;
    }

    public void RespawnPlayer()
    {
        if (respawnPosition == null || !respawnPosition.Entity.IsAlive)
        {
            Log.Warning($"{Entity.Name} (PlayerRespawn): no respawnPosition set; the player respawns where it is");
        }
        else if (_characterController != null)
        {
            // The collider is off for the instant of the teleport, so the move is not swept through the level.
            _characterController.Enabled = false;
            Transform.Position = respawnPosition.Position;
            _characterController.Enabled = true;
        }
        healthManager?.RestoreHealth();
        if (_playerController.defaultMovement != null) _playerController.defaultMovement.mechanicEnabled = true;
        if (_playerController.jumping != null) _playerController.jumping.mechanicEnabled = true;
        if (_playerController.crouching != null) _playerController.crouching.mechanicEnabled = true;
    }
}
