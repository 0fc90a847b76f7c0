/*
 * Pins down when mechanics are switched on and off over a player's life, and what a respawn
 * restores. Death is caused by damage beyond the rig's 100 health, and RespawnPlayer brings the
 * player back. The mechanics' mechanicEnabled flags are read before the first frame, after it,
 * after death and straight after the respawn, while the other tests follow position, health,
 * facing and warnings.
 */
using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.Player;

public class MechanicContractTests
{
    /// <summary>
    /// The first flag is the state before any frame has run, the second whether death switches the
    /// mechanic off. DefaultMovement and Crouching come on during the first frame.
    /// </summary>
    [Theory]
    [InlineData("DefaultMovement", false, true)]
    [InlineData("Jumping", true, true)]
    [InlineData("Gravity", true, false)]
    [InlineData("Sliding", true, false)]
    [InlineData("SlopeSliding", true, false)]
    [InlineData("Crouching", false, true)]
    public void Each_mechanic_starts_on_and_only_some_are_switched_off_by_death_and_on_by_respawn(string mechanic, bool atConstruction, bool clearedByDeath)
    {
        using var rig = new PlayerRig(extra: p => p.Transform.Rotation = VectorMath.FromEuler(0, 90, 0));
        var point = rig.Run.Spawn("RespawnPoint", at: new Vector3(5, 1.08f, 5)).Transform;
        rig.Respawn.respawnPosition = point;
        Assert.Equal(atConstruction, Enabled(rig, mechanic));

        rig.Step();
        Assert.True(Enabled(rig, mechanic));

        rig.Health.Damage(1000);
        rig.Step();
        Assert.Equal(!clearedByDeath, Enabled(rig, mechanic));

        rig.Respawn.RespawnPlayer();
        // No frame is stepped in between: respawning has to switch the mechanics on within the
        // call itself.
        Assert.True(Enabled(rig, mechanic));
    }

    [Fact]
    public void Respawn_teleports_restores_health_and_keeps_the_facing()
    {
        using var rig = new PlayerRig(extra: p => p.Transform.Rotation = VectorMath.FromEuler(0, 90, 0));
        rig.Respawn.respawnPosition = rig.Run.Spawn("RespawnPoint", at: new Vector3(8, 1.08f, -4)).Transform;
        int restores = 0;
        rig.Health.OnRestore.AddListener(() => restores++);
        rig.Step(5);
        rig.Health.Damage(1000);
        Quaternion facing = rig.Player.Transform.Rotation;

        rig.Respawn.RespawnPlayer();
        rig.Step();

        Assert.True(Vector3.Distance(new Vector3(8, 1.08f, -4), rig.Position) < 0.01f, $"at {rig.Position}");
        Assert.Equal(100, rig.Health.Health);
        Assert.Equal(1, restores);
        Assert.Equal(facing, rig.Player.Transform.Rotation);
        // Velocity is measured as distance over frame time. The jump from the origin to (8, -4) is
        // about 8.94 long, so one frame of 1/60 s shows roughly 537, well over the bound of 432.
        Assert.True(rig.Core.playerVelocity.Length() > 8f / rig.Run.Dt * 0.9f, "the teleport shows as one large measured velocity");
        // The core skips its move while the capsule is disabled, so a respawn that left it off
        // would freeze the player.
        Assert.True(rig.Capsule.Enabled);
        Assert.Empty(rig.Run.Log.Problems);
    }

    [Fact]
    public void Respawn_without_a_point_warns_and_stays_put_but_still_revives()
    {
        using var rig = new PlayerRig();
        rig.Step(5);
        rig.Health.Damage(1000);
        Vector3 where = rig.Position;

        rig.Respawn.RespawnPlayer();
        rig.Step();

        // Assert.Single returns the one warning, so this checks both that there is exactly one and
        // what it says.
        Assert.Contains("Player (PlayerRespawn): no respawnPosition set", Assert.Single(rig.Run.Log.Warnings));
        Assert.True(Vector3.Distance(where, rig.Position) < 1e-3f);
        Assert.Equal(100, rig.Health.Health);
        Assert.True(rig.Movement.mechanicEnabled && rig.Jumping.mechanicEnabled && rig.Crouching.mechanicEnabled);
    }

    /// <summary>
    /// Maps the names in the theory's rows to the rig's mechanics, as attribute arguments must be
    /// constants. An unknown name throws, so a misspelt row fails instead of testing nothing.
    /// </summary>
    private static bool Enabled(PlayerRig rig, string mechanic) => mechanic switch
    {
        "DefaultMovement" => rig.Movement.mechanicEnabled,
        "Jumping" => rig.Jumping.mechanicEnabled,
        "Gravity" => rig.Gravity.mechanicEnabled,
        "Sliding" => rig.Sliding.mechanicEnabled,
        "SlopeSliding" => rig.SlopeSliding.mechanicEnabled,
        "Crouching" => rig.Crouching.mechanicEnabled,
        _ => throw new ArgumentException(mechanic),
    };
}
