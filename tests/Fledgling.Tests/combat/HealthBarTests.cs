/*
 * Checks that HealthBar shows the player's HealthManager as a 0 to 1 slider and a whole number.
 * The rig's callback builds the bar beside the player, one step lets it draw the starting value,
 * and from then on each change must show at once, without another step.
 */
using Fledgling.Combat;
using Fledgling.Platform.Core;
using Fledgling.Platform.UI;
using Fledgling.Tests.Player;

namespace Fledgling.Tests.Combat;

public sealed class HealthBarTests
{
    [Fact]
    public void The_bar_and_number_follow_damage_death_and_restore()
    {
        Slider slider = null!;
        Text number = null!;
        // The callback runs inside the constructor, so both variables are set before the first use
        // below.
        using var rig = new PlayerRig(extra: player => (slider, number) = Bar(player.Scene));
        rig.Step();
        Assert.Equal((1f, "100"), (slider.Value, number.text));

        rig.Health.Damage(30);
        Assert.Equal((0.7f, "70"), (slider.Value, number.text));

        rig.Health.Damage(-10);   // healing is damage too, and redraws
        Assert.Equal((0.8f, "80"), (slider.Value, number.text));

        // Far more than the 80 left; the bar must stop at 0 and not show a negative number.
        rig.Health.Damage(500);
        Assert.Equal((0f, "0"), (slider.Value, number.text));

        rig.Respawn.RespawnPlayer();
        Assert.Equal((1f, "100"), (slider.Value, number.text));
    }

    [Fact]
    public void A_pool_without_a_positive_maximum_shows_an_empty_bar()
    {
        Slider slider = null!;
        using var rig = new PlayerRig(extra: player =>
        {
            // A fraction of 0 / 0 would be NaN, so the empty bar has to be a plain 0. The one
            // warning is about the pool's maxHealth.
            player.GetComponent<HealthManager>()!.maxHealth = 0;
            slider = Bar(player.Scene).Item1;
        });
        rig.Step();

        Assert.Equal(0f, slider.Value);
        Assert.Contains("maxHealth is 0", Assert.Single(rig.Run.Log.Warnings));
    }

    [Fact]
    public void Without_a_player_the_bar_says_so_and_stays_off()
    {
        using var run = new HeadlessRun();
        HealthBar bar = run.Spawn("Bar").AddComponent<HealthBar>();
        run.Step();

        // The bar finds its pool by the Player tag, and with none there it disables itself.
        Assert.False(bar.Enabled);
        Assert.Contains("no HealthManager on an entity tagged \"Player\"", Assert.Single(run.Log.Warnings));
    }

    // made inside the rig's batch, as a scene load would make it beside the player
    private static (Slider, Text) Bar(Scene scene)
    {
        Entity e = scene.CreateEntity("HealthBar");
        Slider slider = e.AddComponent<Slider>();
        Text number = scene.CreateEntity("Number", e).AddComponent<Text>();
        e.AddComponent<HealthBar>().healthcoutner = number;
        return (slider, number);
    }
}
