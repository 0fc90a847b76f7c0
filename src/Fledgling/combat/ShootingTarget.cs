using System.Numerics;
using Fledgling.Items;
using Fledgling.Platform.Core;

namespace Fledgling.Combat;

/// <summary>
/// A range target the weapons can hurt. Each hit takes its damage off a count of its own and kicks the board
/// back by <see cref="hitTiltDegrees"/>, easing upright again; at 0 it falls back to <see cref="downTiltDegrees"/>
/// and ignores hits until, <see cref="resetSeconds"/> later, it stands up with full health, so the range stays
/// usable. The tilt turns <see cref="pivot"/> (the board's hinge at its foot) about its local x axis, away from
/// a shooter looking along its +z; without a pivot the target's own entity turns. The turned entity's local
/// rotation is the tilt alone, so a target faces its range through the rotation of an entity above it.
/// </summary>
public sealed class ShootingTarget : Component, IDamageable
{
    public int maxHealth = 100;
    public float resetSeconds = 3f;
    public float hitTiltDegrees = 12f;
    public float downTiltDegrees = 80f;

    /// <summary>How fast a kick eases back, degrees per second.</summary>
    public float recoverSpeed = 90f;

    public Entity? pivot;

    [Dumped] private int _health;
    [Dumped] private int _hits;
    [Dumped] private bool _down;
    private float _downTimer;
    private float _tilt;
    private Transform hinge = null!;

    /// <summary>Health left; 0 while down.</summary>
    public int Health => _health;

    /// <summary>Hits taken since the scene started, downs included.</summary>
    public int Hits => _hits;

    public bool IsDown => _down;

    public override void OnCreate()
    {
        if (maxHealth < 1) Log.Warning($"{Entity.Name} (ShootingTarget): maxHealth is {maxHealth}; it must be at least 1, so one hit downs it");
        _health = Math.Max(maxHealth, 1);
        hinge = Entity.Exists(pivot) ? pivot!.Transform : Transform;
    }

    public void Damage(int value)
    {
        if (_down) return;
        _hits++;
        _health = Math.Max(0, _health - value);
        _tilt = Math.Max(_tilt, hitTiltDegrees);
        if (_health > 0) return;
        _down = true;
        _downTimer = resetSeconds;
    }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (_down)
        {
            _tilt = MathF.Min(downTiltDegrees, _tilt + recoverSpeed * 4f * dt);   // falls faster than it recovers
            _downTimer -= dt;
            if (_downTimer <= 0f)
            {
                _down = false;
                _health = Math.Max(maxHealth, 1);
            }
        }
        else _tilt = MathF.Max(0f, _tilt - recoverSpeed * dt);
        Quaternion pose = VectorMath.FromEuler(_tilt, 0f, 0f);
        if (hinge.LocalRotation != pose) hinge.LocalRotation = pose;
    }
}
