using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Player;

/// <summary>
/// The player's state flags for everyone else to read. Idle, walking, running and in-air are derived here
/// every frame from the measured speed and the grounded probe; the other four are written by their mechanics.
/// </summary>
/// <remarks>Runs after the core and the mechanics, so the flags describe this frame's move.</remarks>
[RunOrder(100)]
public sealed class PlayerState : Component
{
    private PlayerController _playerController = null!;

    public bool idle;
    public bool walking;
    public bool running;
    public bool slopeSliding;
    public bool sliding;
    public bool climbing;
    public bool crouching;
    public bool inAir;

    public override void OnCreate() => _playerController = PlayerController.For(this)!;

    public override void OnUpdate()
    {
        if (sliding || climbing || slopeSliding)
        {
            inAir = idle = walking = running = false;
            return;
        }

        Collisions collisions = _playerController.collisions;
        DefaultMovement movement = _playerController.defaultMovement;
        if (collisions == null || movement == null) return;

        Vector3 v = _playerController.playerVelocity;
        float speed = new Vector2(MathF.Abs(v.X), MathF.Abs(v.Z)).Length();
        bool grounded = collisions.isGrounded;
        // Rounded half to even, so 2.5 m/s counts as 2 and 3.5 as 4.
        if (grounded && MathF.Round(speed, MidpointRounding.ToEven) >= movement.walkSpeed)
        {
            idle = inAir = false;
            if (movement.speed == movement.walkSpeed)
            {
                walking = true;
                running = false;
            }
            else if (movement.speed == movement.runSpeed)
            {
                walking = false;
                running = true;
            }
            // a crouching or air speed leaves walking and running as they were
            return;
        }

        walking = running = false;
        idle = grounded;
        inAir = !grounded;
    }
}
