/*
 * Loads a small scene with a player 7 m above the floor and checks that one health change reaches
 * the body, the HUD and the sounds together. The scene's JSON links carry the events: damage plays
 * the flash, death opens the panel, and the button respawns the player and closes the panel. The
 * test first copies the real template, animation and sound content into the run, then loads the
 * scene, because the scene refers to those files by path. Its steps share one player, so each
 * expected health follows from the step before.
 */
using Fledgling.Combat;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.Combat;

/// <summary>
/// The player's body as the Arena sets it up: on the player, fall damage, the body sounds on a voice and the
/// health listeners; under the HUD, the body template with its links to the player.
/// </summary>
public sealed class PlayerBodyTemplateTests
{
    /// <summary>
    /// The heights decide the outcome: the floor's top is at y = 0 and Spawn at 1.08, so a player
    /// starting at 8.08 drops 7 m, past the 5 m threshold, and loses 25. Entity names matter too,
    /// since the links and the test find their targets by path.
    /// </summary>
    private const string Scene = """
        { "entities": [
          { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [50, 1, 50] } ] },
          { "name": "Hub", "tag": "InputManager", "components": [ { "type": "InputManager" } ] },
          { "name": "Spawn", "position": [0, 1.08, 0] },
          { "name": "Player", "tag": "Player", "layer": "Ignore Raycast", "position": [0, 8.08, 0],
            "components": [
              { "type": "CharacterCapsule", "height": 2, "radius": 0.4 },
              { "type": "PlayerController" }, { "type": "PlayerState" },
              { "type": "Collisions", "groundLayer": 1, "ignoredLayers": 4 },
              { "type": "DefaultMovement", "walkSpeed": 3, "runSpeed": 6, "strafeSpeed": 3 },
              { "type": "Gravity", "gravityForce": -20 }, { "type": "Jumping", "jumpVelocity": 7 },
              { "type": "Crouching" }, { "type": "Sliding" }, { "type": "SlopeSliding" },
              { "type": "HealthManager", "maxHealth": 100,
                "OnDamage": [ { "target": "HUD/Body/DamageFlash:Animator", "method": "Play", "argument": "Flash" } ],
                "OnDeath": [ { "target": "HUD/Body/DeathPanel", "method": "SetActive", "argument": true } ] },
              { "type": "DamageManager", "fallDamage": 25, "fallDamageHeightThreshold": 5 },
              { "type": "SFXManager", "audioSource": "Player/Voice:AudioSource", "playerSFX": "sounds/player.sounds.json" },
              { "type": "PlayerRespawn", "respawnPosition": "Spawn" } ],
            "children": [ { "name": "Voice", "components": [ { "type": "AudioSource" } ] } ] },
          { "name": "HUD",
            "components": [ { "type": "RectTransform" }, { "type": "Canvas", "renderMode": "ScreenSpaceOverlay", "referenceResolution": [1280, 720] } ],
            "children": [
              { "template": "templates/arena/player-body.entity.json",
                "overrides": {
                  "DeathPanel:PlayerDeathUI": { "_playerController": "Player" },
                  "DeathPanel/Respawn:UIButton": { "OnButtonUp": [
                    { "target": "Player:PlayerRespawn", "method": "RespawnPlayer" },
                    { "target": "HUD/Body/DeathPanel", "method": "SetActive", "argument": false } ] } } } ] }
        ] }
        """;

    /// <summary>
    /// Entries may be single files or whole folders; Copy handles both.
    /// </summary>
    private static readonly string[] used =
        ["templates/arena/player-body.entity.json", "animation/ui", "sounds/player.sounds.json", "sounds/player"];

    [Fact]
    public void The_fall_flashes_and_hurts_death_shows_the_panel_and_its_button_respawns()
    {
        using var run = new HeadlessRun(dt: 0.02f);
        foreach (string path in used) Copy(run, path);
        run.Write("scenes/body.scene.json", Scene);
        Assert.Empty(SceneLoader.LoadSceneFile(run.Engine, "scenes/body.scene.json", out _));
        HealthManager health = run.Find("Player").GetComponent<HealthManager>()!;
        Slider bar = run.Find("HUD/Body/HealthBar").GetComponent<Slider>()!;
        Text number = run.Find("HUD/Body/HealthBar/Number").GetComponent<Text>()!;
        Entity flash = run.Find("HUD/Body/DamageFlash/Overlay");
        Entity panel = run.Find("HUD/Body/DeathPanel");

        run.Step();
        Assert.Equal((1f, "100", false), (bar.Value, number.text, flash.ActiveSelf));
        run.Step(80);   // the 7 m drop from the ledge

        // Under gravity of 20 a 7 m drop takes about 0.84 s, or 42 steps of 0.02 s, so 80 steps
        // include the landing. Health goes 100 - 25 = 75, and the bar shows 75 / 100 = 0.75.
        Assert.Equal((75, 0.75f, "75"), (health.Health, bar.Value, number.text));
        Assert.Equal("land", run.Find("Player").GetComponent<SFXManager>()!.LastPlayed?.Name);
        run.Step(40);
        Assert.False(flash.ActiveSelf);   // the flash is over

        health.Damage(10);
        run.Step();
        Assert.True(flash.ActiveSelf);
        // Health is 65 here, so 100 overshoots and must stop at 0. No step follows: the panel, bar
        // and number have to change within the Damage call itself.
        health.Damage(100);
        Assert.True(panel.ActiveSelf);
        Assert.Equal((0f, "0"), (bar.Value, number.text));

        // Invoking the event stands in for a click and runs the two listeners the scene put on the
        // button. Reaching the button through the panel's own field also proves that the template
        // filled that field.
        panel.GetComponent<PlayerDeathUI>()!.respawnButton!.OnButtonUp.Invoke();

        Assert.False(panel.ActiveSelf);
        Assert.Equal((100, 1f, "100"), (health.Health, bar.Value, number.text));
        Assert.Empty(run.Log.Problems);
    }

    private static void Copy(HeadlessRun run, string contentPath)
    {
        // Paths stay relative to the content root, so references between the copied files still
        // resolve. A path that is neither file nor folder makes GetFiles throw, which fails the
        // test early.
        string from = Path.Combine(HeadlessRun.RepositoryContent, contentPath);
        if (File.Exists(from))
        {
            run.Write(contentPath, File.ReadAllBytes(from));
            return;
        }
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            run.Write(Path.GetRelativePath(HeadlessRun.RepositoryContent, file), File.ReadAllBytes(file));
    }
}
