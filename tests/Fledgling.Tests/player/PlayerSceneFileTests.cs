/*
 * Runs a player loaded from scene text through a whole life: it falls, lands, dies and respawns.
 * The test writes the JSON to the run's files and loads it with SceneLoader, so component settings
 * and references by entity name, such as Spawn and Eyes, are resolved by the loader instead of
 * being set in code.
 */
using System.Numerics;
using Fledgling.Player;
using Fledgling.Platform.Scenes;

namespace Fledgling.Tests.Player;

public class PlayerSceneFileTests
{
    // The core is listed last on purpose: its creation step still runs before the mechanics copy from it.
    private const string Arena = """
        { "entities": [
          { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [50, 1, 50] } ] },
          { "name": "Hub", "tag": "InputManager", "components": [ { "type": "InputManager" } ] },
          { "name": "Spawn", "position": [3, 1.08, 3] },
          { "name": "Eyes" },
          { "name": "Player", "tag": "Player", "layer": "Ignore Raycast", "position": [0, 4.08, 0], "components": [
            { "type": "CharacterCapsule", "height": 2, "radius": 0.4 },
            { "type": "Jumping", "jumpVelocity": 7, "airJumps": 1 },
            { "type": "Gravity", "gravityForce": -20 },
            { "type": "DefaultMovement", "walkSpeed": 3, "runSpeed": 6, "strafeSpeed": 3 },
            { "type": "Sliding" }, { "type": "SlopeSliding" }, { "type": "Crouching" },
            { "type": "Collisions", "groundLayer": 1, "ignoredLayers": 4 },
            { "type": "PlayerState" },
            { "type": "HealthManager", "maxHealth": 50 },
            { "type": "PlayerRespawn", "respawnPosition": "Spawn" },
            { "type": "SetCameraReferencePosition", "cameraReference": "Eyes" },
            { "type": "PlayerController" } ] }
        ] }
        """;

    [Fact]
    public void A_player_from_a_scene_file_falls_lands_and_respawns()
    {
        using var run = new HeadlessRun();
        run.Write("scenes/arena.scene.json", Arena);
        Assert.Empty(SceneLoader.LoadSceneFile(run.Engine, "scenes/arena.scene.json", out _));
        var player = run.Find("Player");
        var collisions = player.GetComponent<Collisions>()!;
        var falls = new List<float>();
        // Subscribed before the first step, so the fall from the spawn height is recorded from its
        // start.
        collisions.onFall.AddListener(falls.Add);

        // The feet start at 4.08 - 1 = 3.08 above a floor whose top is at 0. A drop of about 3
        // under gravity 20 takes roughly 0.55 s, and the frames must outlast it.
        run.Step(90);

        Assert.True(collisions.isGrounded);
        Assert.Equal(3f, Assert.Single(falls), 0.15f);
        // Eyes is an entity of its own, not a child of the player, so it sits 0.9 above the
        // capsule's centre because SetCameraReferencePosition moves it there.
        Assert.Equal(player.Transform.Position.Y + 0.9f, run.Find("Eyes").Transform.Position.Y, 3);

        // Exactly the maxHealth of 50 set in the scene.
        player.GetComponent<Fledgling.Combat.HealthManager>()!.Damage(50);
        player.GetComponent<PlayerRespawn>()!.RespawnPlayer();
        run.Step();
        Assert.True(Vector3.Distance(new Vector3(3, 1.08f, 3), player.Transform.Position) < 0.01f);
        Assert.Empty(run.Log.Problems);
    }
}
