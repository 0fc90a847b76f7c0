using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Player;

/// <summary>The crouch-slide mechanic's place in the player: its velocity slot and its switch.</summary>
public sealed class Sliding : Component
{
    public bool mechanicEnabled = true;

    private PlayerController _playerController = null!;
    private int _mechanicIndex = -1;

    public override void OnCreate() => _playerController = PlayerController.For(this)!;

    public override void OnStart()
    {
        mechanicEnabled = true;
        _mechanicIndex = _playerController.RegisterVelocitySlot(this);
    }

    public void SetVelocityVector(Vector3 v) => _playerController.WriteVelocitySlot(_mechanicIndex, v);

    /// <summary>Sets <see cref="mechanicEnabled"/> and nothing else (for listeners set in the scene).</summary>
    public void EnableMovementMechanic(bool value) => mechanicEnabled = value;
}
