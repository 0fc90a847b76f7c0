using System.Numerics;
using Fledgling.Items;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Tests.Camera;

namespace Fledgling.Tests.Items;

public sealed class FirstPersonPresentationTests
{
    /// <summary>The armed level holding a bare item whose model child sways: 2° per unit of look, at most 5°, eased 10% a frame.</summary>
    private static (ArmedLevel Level, FirstPersonSway Sway) Swaying()
    {
        FirstPersonSway sway = null!;
        var level = new ArmedLevel(l =>
        {
            Entity item = PlainItem.Add(l, "Item");
            sway = l.Run.Spawn("Model", item, layer: l.ArmsLayer).AddComponent<FirstPersonSway>();
            sway.swayAmount = 2f;
            sway.rotationClamp = 5f;
            sway.lerpSpeed = 6f;   // × 1/60 s
            sway.aimSwayMultiplier = 0.25f;
            sway.xSwayMultiplier = 1f;
            sway.ySwayMultiplier = 0.5f;
            sway.zSwayMultiplier = 0.25f;
        });
        return (level, sway);
    }

    [Theory]
    [InlineData(false, 3f, 4f)]     // look (3, 4) × 2 is 10° long: clamped to 5°
    [InlineData(true, 1.5f, 2f)]    // damped for aiming to 2.5°, under the clamp
    public void The_item_eases_towards_a_clamped_sway_and_back(bool aiming, float pitch, float yaw)
    {
        (ArmedLevel level, FirstPersonSway sway) = Swaying();
        using (level)
        {
            sway.AimSway(aiming);
            for (int frame = 1; frame <= 90; frame++)
            {
                level.Script.AddMouseDelta(new Vector2(40f, 30f));   // "Mouse X" 4, "Mouse Y" 3
                level.Run.Step();
                if (frame == 1) AssertSway(sway, 0.1f * pitch, 0.1f * yaw);
            }
            Assert.Equal(new Vector2(3f, 4f), level.Hub.cameraInput);
            float eased = 1f - MathF.Pow(0.9f, 90);
            AssertSway(sway, eased * pitch, eased * yaw);

            level.Run.Step(90);   // no look input: back to rest
            AssertSway(sway, 0f, 0f);
        }
    }

    private static void AssertSway(FirstPersonSway sway, float pitch, float yaw)
    {
        Vector3 euler = sway.Transform.LocalEulerAngles;
        Assert.Equal(-pitch, RigLevel.Signed(euler.X), 2);
        Assert.Equal(yaw * 0.5f, RigLevel.Signed(euler.Y), 2);
        Assert.Equal(yaw * 0.25f, RigLevel.Signed(euler.Z), 2);
    }

    // the rig's clips: "Jump" 0.4 s, "Land" 0.3 s
    private const float Dt = 0.05f;

    private static int[] BobStates(ArmedLevel level, float seconds)
    {
        var states = new int[(int)MathF.Round(seconds / Dt)];
        for (int i = 0; i < states.Length; i++)
        {
            level.Run.Step();
            states[i] = level.HeadbobAnimator.GetInteger("State");
        }
        return states;
    }

    /// <summary>The states in order with repeats folded: [4, 4, 0, 0, 5] reads [4, 0, 5].</summary>
    private static int[] Runs(int[] states)
    {
        var runs = new List<int>();
        foreach (int s in states)
        {
            if (runs.Count == 0 || runs[^1] != s) runs.Add(s);
        }
        return [.. runs];
    }

    [Fact]
    public void A_jump_bobs_the_rig_then_its_landing_does()
    {
        using var level = new ArmedLevel(l => PlainItem.Add(l, "Item"), Dt);
        level.Script.Tap(KeyCode.Space);
        // 6 m/s against −20 m/s²: 0.6 s in the air, longer than the jump clip
        Assert.Equal([4, 0, 5, 0], Runs(BobStates(level, 1.5f)));
        Assert.Empty(level.Run.Log.Problems);
    }

    [Fact]
    public void A_landing_shows_over_a_jump_and_the_jump_shows_again_while_it_lasts()
    {
        using var level = new ArmedLevel(l => PlainItem.Add(l, "Item"), Dt);
        level.Headbob.PlayJumpHeadbob();
        level.Headbob.PlayLandingHeadbob();
        int[] states = BobStates(level, 0.6f);
        Assert.Equal(5, states[2]);    // 0.15 s
        Assert.Equal(4, states[6]);    // 0.35 s: the landing is over, the jump is not
        Assert.Equal(0, states[^1]);   // 0.6 s: standing still
    }

    [Fact]
    public void A_second_jump_plays_the_jump_motion_for_its_full_length_again()
    {
        using var level = new ArmedLevel(l => PlainItem.Add(l, "Item"), Dt);
        level.Headbob.PlayJumpHeadbob();
        level.Run.StepSeconds(0.3f);
        level.Headbob.PlayJumpHeadbob();
        int[] states = BobStates(level, 0.6f);
        Assert.Equal(4, states[5]);    // 0.55 s after the first jump, 0.3 s after the second
        Assert.Equal(0, states[^1]);
    }

    [Fact]
    public void While_aiming_the_rig_rests_and_jumps_are_not_played()
    {
        using var level = new ArmedLevel(l => PlainItem.Add(l, "Item"), Dt);
        level.Headbob.PlayLandingHeadbob();
        level.Headbob.aiming = true;
        level.Headbob.PlayJumpHeadbob();
        Assert.Equal(0, BobStates(level, 0.1f)[^1]);   // the landing is still on, but aiming shows rest
        level.Headbob.aiming = false;
        Assert.Equal(5, BobStates(level, 0.05f)[^1]);
        Assert.Equal(0, BobStates(level, 0.3f)[^1]);   // the ignored jump left nothing behind
    }
}
