/*
 * Checks HealthManager's arithmetic and event order without stepping a frame: calls take effect
 * immediately. Pool builds a 100-point target and records its three events by name in a list, so a
 * test can compare both the events raised and their order as one string.
 */
using Fledgling.Combat;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.Combat;

public class HealthManagerTests
{
    [Theory]
    [InlineData(10, 25, 0, "damage,death")]     // death once, at 0
    [InlineData(10, -30, 40, "damage")]         // a negative amount heals
    [InlineData(90, -30, 100, "damage")]        // but never past full
    [InlineData(10, 10, 0, "damage,death")]
    [InlineData(10, 3, 7, "damage")]
    public void Damage_clamps_the_pool_and_raises_damage_before_death(int start, int amount, int after, string raised)
    {
        using var run = new HeadlessRun();
        var (health, events) = Pool(run);
        // The listeners are already attached, so the expected strings also show that setting
        // Health directly raises none of the three events.
        health.Health = start;

        // 10 + 30 gives 40, while 90 + 30 = 120 is cut to 100; 10 - 25 stops at 0 and adds the
        // death event.
        health.Damage(amount);

        Assert.Equal(after, health.Health);
        Assert.Equal(raised, string.Join(",", events));
    }

    [Fact]
    public void A_dead_pool_ignores_damage_until_restored()
    {
        using var run = new HeadlessRun();
        var (health, events) = Pool(run);
        health.Damage(500);
        // Drops the events of the killing blow so that only later ones count.
        events.Clear();

        health.Damage(5);
        Assert.Empty(events);

        health.RestoreHealth();
        health.Damage(5);
        Assert.Equal(95, health.Health);
        Assert.Equal("restore,damage", string.Join(",", events));
    }

    [Fact]
    public void A_pool_without_a_positive_maximum_says_so()
    {
        using var run = new HeadlessRun();
        run.Spawn("Crate").AddComponent<HealthManager>();

        Assert.Contains("Crate (HealthManager): maxHealth is 0", Assert.Single(run.Log.Warnings));
    }

    private static (HealthManager, List<string>) Pool(HeadlessRun run)
    {
        Entity e = run.Spawn("Target");
        HealthManager health;
        // The batch holds back the component's start until maxHealth is set; added outside one, as
        // in the test above, it warns about a maximum of 0 at once.
        using (run.Scene.BeginBatch())
        {
            health = e.AddComponent<HealthManager>();
            health.maxHealth = 100;
        }
        var events = new List<string>();
        health.OnDamage.AddListener(() => events.Add("damage"));
        health.OnDeath.AddListener(() => events.Add("death"));
        health.OnRestore.AddListener(() => events.Add("restore"));
        return (health, events);
    }
}
