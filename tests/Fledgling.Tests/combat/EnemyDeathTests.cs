/*
 * Follows an enemy through damage, ragdoll death and timed respawn, using EnemyLevel's floor,
 * wander points and template enemy. The first test switches between the two states twice and
 * compares each with AssertAlive or AssertRagdoll, which check the same parts with opposite
 * expectations. The second looks at the bodies themselves: their poses are stored before the first
 * frame, must change during the fall and must be back exactly after the respawn.
 */
using System.Numerics;
using Fledgling.Combat;
using Fledgling.Platform.Physics;

namespace Fledgling.Tests.Combat;

public sealed class EnemyDeathTests
{
    private const float RespawnSeconds = 3f;
    private static readonly Vector3[] points = [new(-6, 0, 6), new(6, 0, 6), new(0, 0, -6)];

    /// <summary>
    /// Alive means the capsule, animator and health bar are on while the ragdoll's bodies are
    /// kinematic and its colliders off. The parts must switch together, so the helper checks them
    /// as one state and puts the moment into each message.
    /// </summary>
    private static void AssertAlive(EnemyController enemy, string when)
    {
        (List<RigidBody> bodies, List<Collider> colliders) = EnemyLevel.Ragdoll(enemy);
        Assert.False(enemy.dead, when);
        Assert.True(EnemyLevel.Capsule(enemy).Enabled, $"{when}: capsule off");
        Assert.True(enemy.animator!.Enabled, $"{when}: animator off");
        Assert.All(bodies, b => Assert.True(b.isKinematic, $"{when}: {b.Entity.Name} is dynamic"));
        Assert.All(colliders, c => Assert.False(c.Enabled, $"{when}: {c.Entity.Name}'s collider is on"));
        Assert.True(EnemyLevel.Bar(enemy).Entity.ActiveSelf, $"{when}: health bar hidden");
    }

    /// <summary>
    /// The exact opposite of AssertAlive; a part added to one check belongs in the other too.
    /// </summary>
    private static void AssertRagdoll(EnemyController enemy, string when)
    {
        (List<RigidBody> bodies, List<Collider> colliders) = EnemyLevel.Ragdoll(enemy);
        Assert.True(enemy.dead, when);
        Assert.False(EnemyLevel.Capsule(enemy).Enabled, $"{when}: capsule on");
        Assert.False(enemy.animator!.Enabled, $"{when}: animator on");
        Assert.All(bodies, b => Assert.False(b.isKinematic, $"{when}: {b.Entity.Name} is kinematic"));
        Assert.All(colliders, c => Assert.True(c.Enabled, $"{when}: {c.Entity.Name}'s collider is off"));
        Assert.False(EnemyLevel.Bar(enemy).Entity.ActiveSelf, $"{when}: health bar floats over the ragdoll");
    }

    [Fact]
    public void Death_stops_the_enemy_as_a_ragdoll_and_it_respawns_at_a_wander_point_after_the_full_respawn_time_each_time()
    {
        using var level = new EnemyLevel(points, [new Vector3(0, 0, 2)], respawnTime: RespawnSeconds);
        EnemyController enemy = level.Enemy;
        level.Run.Step(40);
        Assert.True(EnemyLevel.Agent(enemy).hasPath);
        AssertAlive(enemy, "walking");
        Assert.Equal(6, EnemyLevel.Ragdoll(enemy).Bodies.Count);   // torso, head, two arms, two legs

        // The second round shows that a respawned enemy can be hurt, killed and timed again just
        // like a new one.
        for (int death = 0; death < 2; death++)
        {
            Vector3 fell = enemy.Transform.Position;
            enemy.Damage(60);
            Assert.False(enemy.dead);
            Assert.Equal(0.4f, EnemyLevel.Bar(enemy).NormalizedValue, 3);
            // 60 of 100 left 40, a bar of 0.4; another 60 is more than what is left, so this blow
            // kills.
            enemy.Damage(60);
            AssertRagdoll(enemy, $"death {death}");
            Assert.Equal(0f, EnemyLevel.Bar(enemy).NormalizedValue);

            int frames = 0;
            // The cap ends the loop if the enemy never respawns; the range check on frames then
            // fails instead of the test hanging.
            while (enemy.dead && frames < 400)
            {
                level.Run.Step();
                frames++;
                if (enemy.dead) Assert.Equal(fell, enemy.Transform.Position);   // the agent stopped at once
            }
            // 3 s of 1/60 s frames; float sums may need one frame more
            Assert.InRange(frames, 180, 181);
            AssertAlive(enemy, $"respawn {death}");
            Assert.Contains(enemy.Transform.Position, points);
            Assert.Equal(100, EnemyLevel.Health(enemy).Health);
            Assert.Equal(1f, EnemyLevel.Bar(enemy).NormalizedValue);
            Assert.False(enemy.generatedPoint);

            level.Run.Step(2);
            // Two frames are enough to choose a point and hand it to the agent. The draw may be
            // the point the enemy stands on, so being within arrival distance counts as well as
            // having a path.
            Assert.True(EnemyLevel.Agent(enemy).hasPath || Vector3.Distance(enemy.Transform.Position, enemy.Destination) < EnemyController.ArrivedMetres);
        }
        Assert.Empty(level.Run.Log.Problems);
    }

    [Fact]
    public void The_ragdoll_falls_to_the_floor_in_one_piece_and_the_respawned_enemy_stands_in_its_first_pose()
    {
        using var level = new EnemyLevel(points, [new Vector3(0, 0, 2)], respawnTime: RespawnSeconds);
        EnemyController enemy = level.Enemy;
        List<RigidBody> bodies = EnemyLevel.Ragdoll(enemy).Bodies;
        // Taken before the first step, so it holds the template's own pose; the array keeps the
        // order of bodies and is matched by index below.
        var rest = bodies.Select(b => (b.Transform.LocalPosition, b.Transform.LocalRotation)).ToArray();
        RigidBody torso = bodies.Single(b => b.Entity.Name == "Torso");
        level.Run.Step(40);

        enemy.Damage(1000);
        // Two of the three seconds until respawn, so the enemy is still a ragdoll while its limbs
        // are measured.
        level.Run.StepSeconds(2f);
        Vector3 feet = enemy.Transform.Position;
        Assert.InRange(torso.Transform.Position.Y - feet.Y, 0f, 0.8f);   // down from 1.25 m
        foreach (RigidBody limb in bodies)
        {
            Assert.True(limb.Transform.Position.Y > -0.05f, $"{limb.Entity.Name} sank through the floor to {limb.Transform.Position}");
            Assert.True(Vector3.Distance(limb.Transform.Position, torso.Transform.Position) < 1.2f, $"{limb.Entity.Name} came off the body");
        }
        // Every body must have left its stored pose, so one that stayed fixed to the model shows
        // up in the count.
        int moved = bodies.Select((b, i) => b.Transform.LocalPosition != rest[i].LocalPosition || b.Transform.LocalRotation != rest[i].LocalRotation).Count(m => m);
        Assert.Equal(bodies.Count, moved);

        // 2 s have passed; another 3 - 2 + 0.1 = 1.1 s makes 3.1 s, just past the respawn.
        level.Run.StepSeconds(RespawnSeconds - 2f + 0.1f);
        Assert.False(enemy.dead);
        level.Run.Step(30);   // walking again: the bodies follow the model, only the animated pivots swing
        for (int i = 0; i < bodies.Count; i++)
        {
            Assert.Equal(rest[i].LocalPosition, bodies[i].Transform.LocalPosition);
            Assert.Equal(rest[i].LocalRotation, bodies[i].Transform.LocalRotation);
        }
        // The enemy has moved and turned since, so the torso's 1.25 m height is taken through its
        // current transform.
        Assert.Equal(enemy.Transform.TransformPoint(new Vector3(0, 1.25f, 0)), torso.Transform.Position);
    }
}
