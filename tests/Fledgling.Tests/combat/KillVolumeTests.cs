/*
 * Checks that KillVolume kills on entry, not on presence, and leaves entities without a
 * HealthManager alone. The first test moves a player in and out of a trigger box by setting its
 * position, with two steps after each move for physics to report the overlap; the second drops
 * crates through it.
 */
using System.Numerics;
using Fledgling.Combat;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Tests.Combat;

public sealed class KillVolumeTests
{
    private static readonly Vector3 Inside = new(0, 1, 0);
    /// <summary>
    /// The box ends at x = 2, so a capsule of radius 0.4 at x = 6 is well clear of it.
    /// </summary>
    private static readonly Vector3 Outside = new(6, 1, 0);

    [Fact]
    public void Entering_kills_once_per_life_and_again_after_a_restore()
    {
        using var run = HeadlessRun.OnRepositoryContent();
        KillVolume volume = Volume(run);
        Entity player;
        HealthManager health;
        // Batched so that the capsule radius and maxHealth are set before the components start.
        using (run.Scene.BeginBatch())
        {
            player = run.Spawn("Player", tag: "Player", at: Outside);
            player.AddComponent<CharacterCapsule>().radius = 0.4f;
            health = player.AddComponent<HealthManager>();
            health.maxHealth = 100;
        }
        int deaths = 0;
        health.OnDeath.AddListener(() => deaths++);
        run.Step();

        player.Transform.Position = Inside;
        run.Step(2);
        Assert.Equal(0, health.Health);

        player.Transform.Position = Outside;     // out and back in while dead: nothing more
        run.Step(2);
        player.Transform.Position = Inside;
        run.Step(2);
        // The second entry found a pool already at 0, so there is still one death.
        Assert.Equal(1, deaths);

        health.RestoreHealth();                  // a fresh life standing in the volume is not an entry
        run.Step(2);
        // The player has not left the box since the restore, so no new entry is reported and the
        // pool stays full until it goes out and in again.
        Assert.Equal(100, health.Health);
        player.Transform.Position = Outside;
        run.Step(2);
        player.Transform.Position = Inside;
        run.Step(2);
        Assert.Equal(2, deaths);
        // Three entries but two kills: the one made while dead is not counted.
        Assert.Equal(2, volume.Kills);
        Assert.Empty(run.Log.Problems);
    }

    [Fact]
    public void Things_without_health_fall_through_untouched_with_one_warning()
    {
        using var run = HeadlessRun.OnRepositoryContent();
        KillVolume volume = Volume(run);
        for (int i = 0; i < 2; i++)
        {
            // Centres at x = -0.3 and 0.3 with a width of 0.5 leave a 0.1 m gap, and the
            // undersides start at 2.75, above the volume's top at 2.
            Entity crate = run.Spawn($"Crate {i}", at: new Vector3(i * 0.6f - 0.3f, 3, 0));
            crate.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            crate.AddComponent<RigidBody>();
        }

        run.StepSeconds(1.5f);   // both drop through the volume

        Assert.True(run.Find("Crate 0").Transform.Position.Y < -1f);
        Assert.Equal(0, volume.Kills);
        // Both crates lack health, but only the first is named.
        Assert.Contains("Volume (KillVolume): Crate 0 has no HealthManager", Assert.Single(run.Log.Warnings));
    }

    /// <summary>A 4 × 2 × 4 m kill volume centred at (0, 1, 0), with nothing under it.</summary>
    private static KillVolume Volume(HeadlessRun run)
    {
        Entity e = run.Spawn("Volume", at: new Vector3(0, 1, 0));
        BoxCollider box = e.AddComponent<BoxCollider>();
        // As a trigger the box reports overlaps without blocking, which lets the crates fall
        // through.
        box.isTrigger = true;
        box.size = new Vector3(4, 2, 4);
        return e.AddComponent<KillVolume>();
    }
}
