using Fledgling.Combat;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Input;
using Fledgling.Tests.Camera;

namespace Fledgling.Tests.Combat;

/// <summary>Footsteps come from the head-bob clips' events, received on the pivot and passed to the player.</summary>
public sealed class FootstepTests
{
    [Theory]
    [InlineData(KeyCode.D, 1, "walk-")]
    [InlineData(KeyCode.W, 2, "run-")]
    public void The_bob_clips_sound_footsteps_of_their_kind(KeyCode key, int bob, string clipPrefix)
    {
        using var rig = Walker(set: null);
        rig.Run.Step();
        rig.Script.Press(key);

        rig.Run.StepSeconds(2f);

        Assert.Equal(bob, rig.BobState);
        Assert.StartsWith(clipPrefix, rig.Player.GetComponent<SFXManager>()!.LastPlayed?.Name);
        Assert.Empty(rig.Run.Log.Warnings);   // the events found their receiver
    }

    // the shipped sound set unless another is given
    internal static RigLevel Walker(PlayerSFX? set) => new(settings: rig =>
    {
        AudioSource voice = rig.Player.AddComponent<AudioSource>();
        SFXManager sfx = rig.Player.AddComponent<SFXManager>();
        sfx.audioSource = voice;
        sfx.playerSFX = set ?? rig.Run.Engine.Resources.Load<PlayerSFX>("sounds/player.sounds.json");
        rig.Pivot.Entity.AddComponent<FootstepSFXTrigger>();
    });
}
