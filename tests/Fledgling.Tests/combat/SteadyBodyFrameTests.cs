using Fledgling.Combat;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Input;

namespace Fledgling.Tests.Combat;

[Collection(AllocationTests.Collection)]
public sealed class SteadyBodyFrameTests
{
    [Fact]
    public void Walking_with_footsteps_sounding_allocates_nothing()
    {
        // half-second clips, a step every 0.4 s: one is always sounding, and any at the end began inside the measured frames
        var set = new PlayerSFX();
        set.walkSFX.AddRange([AudioClip.Silent("walk-1", 0.5f), AudioClip.Silent("walk-2", 0.5f)]);
        using var rig = FootstepTests.Walker(set);
        rig.Run.Step();
        rig.Script.Press(KeyCode.D);
        rig.Run.Step(120);

        long bytes = rig.Run.AllocatedBytesOver(300);

        Assert.Equal(1, rig.BobState);
        Assert.True(rig.Player.GetComponent<AudioSource>()!.PlayingVoiceCount > 0, "no footstep sounded");
        Assert.Equal(0L, bytes);
    }
}
