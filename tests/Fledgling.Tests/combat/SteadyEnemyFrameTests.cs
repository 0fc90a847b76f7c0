/*
 * Measures memory allocated over 600 frames while two enemies wander around a pillar, after a
 * warm-up that keeps one-time costs out of the count.
 */
using System.Numerics;

namespace Fledgling.Tests.Combat;

[Collection(AllocationTests.Collection)]
public sealed class SteadyEnemyFrameTests
{
    [Fact]
    public void Two_enemies_walking_round_a_pillar_and_choosing_new_destinations_allocate_nothing()
    {
        Vector3[] points = [new(-5, 0, 5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, -5)];
        using var level = new EnemyLevel(points, [new Vector3(-5, 0, -5), new Vector3(5, 0, 5)], pillar: true);
        level.Run.Step(240);   // paths planned, animator and physics warm

        long bytes = level.Run.AllocatedBytesOver(600);

        foreach (var enemy in level.Enemies) Assert.False(enemy.dead);
        // Enemies that had stopped would allocate nothing either, so the zero below counts only if
        // both still wander.
        Assert.True(level.Enemies.All(e => EnemyLevel.Agent(e).hasPath || e.generatedPoint), "an enemy stopped wandering");
        Assert.Equal(0L, bytes);
    }
}
