using System.Numerics;
using Fledgling.Combat;
using Fledgling.Items;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Tests.Items;

namespace Fledgling.Tests.Combat;

/// <summary>The player's real weapons against an enemy from the template, standing (its feet in the air) so the eye looks at its chest.</summary>
public sealed class EnemyWeaponTests
{
    private static EnemyController EnemyAhead(ArmedLevel level, float distance)
    {
        Entity enemy = SceneLoader.Instantiate(level.Run.Engine, EnemyLevel.Template)!;
        enemy.Transform.Position = level.Level.Eye + new Vector3(0, -1.3f, distance);
        level.Run.Step();
        return enemy.GetComponent<EnemyController>()!;
    }

    [Fact]
    public void Rifle_shots_hurt_the_enemy_through_its_capsule_until_it_dies_and_then_pass_the_ragdoll_by()
    {
        Gun? gun = null;
        using var level = new ArmedLevel(l =>
        {
            l.Record(ArmedLevel.Rifle).timeBetweenShots = 0f;   // a shot every frame fire is held
            gun = l.AddGun(ArmedLevel.Rifle);
        });
        EnemyController enemy = EnemyAhead(level, 6f);
        HealthManager health = EnemyLevel.Health(enemy);
        Assert.Same(enemy, level.Ray.damageable);

        level.HoldFire();
        level.Run.Step(2);
        Assert.Equal(25, health.Health);   // three shots of 25
        Assert.False(enemy.dead);
        level.Run.Step();
        Assert.True(enemy.dead);

        level.Run.Step(5);   // still firing into the falling ragdoll
        Assert.Equal(30 - 9, gun!.weaponStats!.ammunitionCount);
        Assert.False(level.Ray.damageableDetected);
        Assert.Equal(0, health.Health);
    }

    [Fact]
    public void A_knife_swing_strikes_the_enemy_in_reach()
    {
        using var level = new ArmedLevel(l => l.AddMelee<Melee>(), dt: 1f / 16);
        EnemyController enemy = EnemyAhead(level, 1.2f);

        level.HoldFire();

        Assert.Equal(100 - 35, EnemyLevel.Health(enemy).Health);
    }
}
