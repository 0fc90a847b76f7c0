/*
 * Loads the enemy-test scene from repository content and lets it run without input, checking that
 * two instances of one template act independently: both start alive, EnemyA walks, and only EnemyB
 * is struck down and comes back.
 */
using System.Numerics;
using Fledgling.App;
using Fledgling.Combat;
using Fledgling.Platform.Scenes;

namespace Fledgling.Tests.Combat;

public sealed class EnemyTestSceneTests
{
    [Fact]
    public void Both_template_instances_walk_on_their_own_and_the_strike_drops_EnemyB_until_it_respawns()
    {
        using var run = HeadlessRun.OnRepositoryContent(EnemyLevel.Dt);
        ContentTypes.Register(typeof(Program).Assembly);
        run.Engine.Scenes.Source = new SceneFileSource(run.Engine);
        run.Engine.Random = new Random(3);
        Assert.True(run.Engine.Scenes.LoadNow("enemy-test"));
        EnemyController a = run.Find("EnemyA").GetComponent<EnemyController>()!;
        EnemyController b = run.Find("EnemyB").GetComponent<EnemyController>()!;
        // Each instance must be bound to the animator under its own model, not to one shared
        // through the template.
        Assert.NotSame(a.animator, b.animator);
        Assert.Same(run.Find("EnemyB/Model").GetComponent<Platform.Animation.Animator>(), b.animator);
        Vector3 startA = a.Transform.Position;

        // Stops at 3.9 s and then 4.1 s to bracket the strike; 4 s more reaches 8.1 s, past the
        // respawn due at about 8 s.
        run.StepSeconds(3.9f);
        Assert.False(b.dead);
        Assert.True(Vector3.Distance(startA, a.Transform.Position) > 3f, "EnemyA did not walk");
        run.StepSeconds(0.2f);   // the strike at 4 s
        Assert.True(b.dead);
        Assert.False(a.dead);
        run.StepSeconds(4f);     // EnemyB's respawn time
        Assert.False(b.dead);

        Assert.Empty(run.Log.Problems);
    }
}
