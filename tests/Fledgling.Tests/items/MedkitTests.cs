/*
 * Follows a Medkit through use, disappearance and return, and through refusal at full health. Each
 * test builds a RayLevel, places a kit ahead of the player with the Kit helper, and steps frames
 * so that the ray and the prompt catch up before it interacts. Results are read from the player's
 * HealthManager, the prompt text and the kit's model.
 */
using Fledgling.Combat;
using Fledgling.Items;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.Items;

public sealed class MedkitTests
{
    private const string Prompt = "医疗包 Medkit (E)";
    private const string Full = "生命已满 Health is full";

    [Fact]
    public void Using_it_heals_to_full_without_a_damage_flash_then_it_is_gone_until_it_comes_back()
    {
        using var level = new RayLevel();
        (Medkit kit, Entity model) = Kit(level);
        HealthManager health = level.Rig.Player.GetComponent<HealthManager>()!;
        // Dealt before the listeners are added, so the damage count below can only come from using
        // the kit.
        health.Damage(60);
        int damages = 0, restores = 0;
        health.OnDamage.AddListener(() => damages++);
        health.OnRestore.AddListener(() => restores++);
        level.Run.Step(2);
        Assert.Equal(Prompt, level.PromptText.text);

        level.Interact();
        Assert.Equal(100, health.Health);
        Assert.Equal((0, 1), (damages, restores));   // the bar redraws from OnRestore; OnDamage would flash red
        Assert.False(model.ActiveSelf);
        Assert.False(level.PromptShown);              // the ray passes where the kit was

        health.Damage(30);
        level.Interact();                             // used up: nothing
        Assert.Equal(70, health.Health);

        // Matches the respawnSeconds set in Kit; a longer respawn there needs a longer wait here.
        level.Run.StepSeconds(2f);
        Assert.True(model.ActiveSelf);
        Assert.True(level.PromptShown);
        level.Interact();
        Assert.Equal(100, health.Health);
        // The press on the used-up kit is not counted, so three interactions give two uses.
        Assert.Equal(2, kit.Used);
        Assert.Empty(level.Run.Log.Problems);
    }

    [Fact]
    public void At_full_health_it_does_nothing_and_says_so()
    {
        using var level = new RayLevel();
        (Medkit kit, Entity model) = Kit(level);
        HealthManager health = level.Rig.Player.GetComponent<HealthManager>()!;
        level.Run.Step(2);   // the kit may update after the ray: its prompt shows a frame later
        Assert.Equal(Full, level.PromptText.text);

        level.Interact();
        Assert.Equal(0, kit.Used);
        Assert.True(model.ActiveSelf);

        health.Damage(1);
        level.Run.Step(2);
        Assert.Equal(Prompt, level.PromptText.text);
    }

    /// <summary>A kit 2 m ahead that comes back 2 s after use, its drawn part a child.</summary>
    private static (Medkit, Entity) Kit(RayLevel level)
    {
        Entity kit = level.Wall("Medkit", 2f);
        // Hiding this child leaves the kit's own entity active while the kit is away.
        Entity model = level.Run.Spawn("Model", kit);
        Medkit medkit;
        // Every field is assigned before the batch is disposed, so the two components are complete
        // when it ends.
        using (level.Run.Scene.BeginBatch())
        {
            kit.AddComponent<InteractableSettings>().interactInfo = Prompt;
            medkit = kit.AddComponent<Medkit>();
            medkit.respawnSeconds = 2f;
            medkit.fullHealthInfo = Full;
            medkit.model = model;
        }
        return (medkit, model);
    }
}
