using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Player;

/// <summary>The steep-slope slide's place in the player: its velocity slot and its switch.</summary>
public sealed class SlopeSliding : Component
{
    public bool mechanicEnabled = true;

    private PlayerController _playerController = null!;
    private int _mechanicVectorIndex = -1;

    public override void OnCreate() => _playerController = PlayerController.For(this)!;

    public override void OnStart()
    {
        mechanicEnabled = true;
        _mechanicVectorIndex = _playerController.RegisterVelocitySlot(this);
    }

    public void SetVelocityVector(Vector3 v) => _playerController.WriteVelocitySlot(_mechanicVectorIndex, v);

    /// <summary>Sets <see cref="mechanicEnabled"/> and nothing else (for listeners set in the scene).</summary>
    public void EnableMovementMechanic(bool value) => mechanicEnabled = value;
}
