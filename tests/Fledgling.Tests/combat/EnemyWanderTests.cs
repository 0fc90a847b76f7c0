/*
 * Pins down how EnemyController picks and drops wander destinations, frame by frame and over long
 * walks. A chosen point sets generatedPoint, goes to the NavigationAgent on the next frame and is
 * let go once the enemy is within ArrivedMetres, after which a new one is drawn. The tests place
 * the points near, far, behind a pillar or nowhere to isolate each step of that cycle.
 */
using System.Numerics;
using Fledgling.Combat;
using Fledgling.Platform.Navigation;

namespace Fledgling.Tests.Combat;

public sealed class EnemyWanderTests
{
    /// <summary>
    /// Four points give indices 0 to 2 and two points only 0, because the last is left out; a
    /// single point is still chosen although it is also the last.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(3, new[] { 0, 1 })]
    [InlineData(4, new[] { 0, 1, 2 })]
    public void Destinations_are_drawn_from_every_wander_point_but_the_last(int count, int[] chosen)
    {
        // all points within 2 m of the enemy: every destination is reached at once and replaced two frames later
        var points = new Vector3[count];
        // The furthest point, index 3, lies at (1.2, 0, 0.3), about 1.24 m from the enemy's start.
        for (int i = 0; i < count; i++) points[i] = new Vector3(0.4f * i, 0, 0.3f);
        using var level = new EnemyLevel(points, [Vector3.Zero]);
        var seen = new HashSet<int>();
        // One draw every two frames makes about 150 draws, enough for each allowed index to turn
        // up with the seeded random numbers.
        for (int frame = 0; frame < 300; frame++)
        {
            level.Run.Step();
            // Destination is read only while a choice is pending, so a value left from before the
            // first draw is not counted.
            if (level.Enemy.generatedPoint) seen.Add(Array.FindIndex(points, p => p == level.Enemy.Destination));
        }
        Assert.Equal(chosen, seen.Order());
        Assert.Empty(level.Run.Log.Problems);
    }

    [Fact]
    public void A_destination_within_2_m_is_handed_to_the_agent_on_the_next_frame_and_replaced_on_the_frame_after()
    {
        Vector3 near = new(1.5f, 0, 0), far = new(8, 0, 0);
        // With two points only the first can be drawn, so near is certain and far merely fills the
        // last place.
        using var level = new EnemyLevel([near, far], [Vector3.Zero]);
        EnemyController enemy = level.Enemy;
        NavigationAgent agent = EnemyLevel.Agent(enemy);

        level.Run.Step();   // chooses
        Assert.True(enemy.generatedPoint);
        Assert.Equal(near, enemy.Destination);
        Assert.False(agent.hasPath);

        level.Run.Step();   // hands it over and, 1.5 m away, lets it go
        Assert.Equal(near, agent.destination);
        Assert.False(enemy.generatedPoint);

        level.Run.Step();   // chooses again
        Assert.True(enemy.generatedPoint);
    }

    [Fact]
    public void With_two_wander_points_the_enemy_walks_round_the_pillar_to_the_first_and_stays_there()
    {
        Vector3 first = new(0, 0, 6), second = new(0, 0, -6);
        // Start and goal both lie on x = 0 with the pillar between them, so the straight line is
        // blocked.
        using var level = new EnemyLevel([first, second], [new Vector3(0, 0, -5)], pillar: true);
        EnemyController enemy = level.Enemy;

        float closest = float.MaxValue;
        for (int frame = 0; frame < 600; frame++)
        {
            level.Run.Step();
            Vector3 at = enemy.Transform.Position;
            // 0.75 and 2 are half the pillar's 1.5 by 4 m footprint. The extra 0.3 m is less than
            // the 0.4 m agent radius of the bake, which leaves some tolerance.
            Assert.False(MathF.Abs(at.X) < 0.75f + 0.3f && MathF.Abs(at.Z) < 2f + 0.3f, $"frame {frame}: walked into the pillar at {at}");
            closest = MathF.Min(closest, Vector3.Distance(at, first));
            Assert.Equal(first, enemy.Destination);
        }
        // within 2 m it keeps choosing the same point, so it ends up standing by it
        Assert.True(closest < EnemyController.ArrivedMetres, $"never came within 2 m of the first point (closest {closest})");
        Assert.InRange(Vector3.Distance(enemy.Transform.Position, first), 0f, EnemyController.ArrivedMetres + 0.1f);
        Assert.Equal(0f, enemy.Transform.Position.Y, 3);
        Assert.Empty(level.Run.Log.Problems);
    }

    [Fact]
    public void Without_wander_points_the_enemy_stands_with_one_warning_and_still_dies_and_respawns_in_place()
    {
        Vector3 start = new(2, 0, 3);
        using var level = new EnemyLevel([], [start], respawnTime: 1f);
        EnemyController enemy = level.Enemy;
        level.Run.Step(60);
        enemy.Damage(1000);
        // 120 frames are 2 s, twice the respawn time.
        level.Run.Step(120);

        Assert.False(enemy.dead);
        Assert.Equal(start, enemy.Transform.Position);
        Assert.Equal(100, EnemyLevel.Health(enemy).Health);
        // Respawning without points must not add a second message to the one about wandering.
        string warning = Assert.Single(level.Run.Log.Problems);
        Assert.Contains("Enemy0 (EnemyController): no wander points", warning);
    }
}
