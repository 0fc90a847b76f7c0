/*
 * Checks how the idle, walking, running and inAir flags are derived from speed, ground contact and
 * the mechanics' own flags. Real motion cannot hit exact speeds, so MeasuredSpeedOverride replaces
 * the measured velocity and chosen speed after the core has run and before PlayerState reads them.
 * Flags then turns the four flags into one string to compare.
 */
using System.Numerics;

namespace Fledgling.Tests.Player;

public class PlayerStateTests
{
    // walkSpeed 3, runSpeed 6 in the rig
    [Theory]
    [InlineData(2.5f, 0f, 3f, "idle")]         // rounds half to even: 2
    [InlineData(2.6f, 0f, 3f, "walking")]      // rounds to 3
    [InlineData(1.8f, -2.4f, 3f, "walking")]   // both horizontal axes count: length 3
    [InlineData(3.5f, 0f, 6f, "running")]      // rounds to 4
    [InlineData(0f, 0f, 3f, "idle")]
    public void Grounded_flags_follow_the_rounded_horizontal_speed(float x, float z, float chosenSpeed, string expected)
    {
        // Filled in by the callback while the rig is being built, so it is set before it is used
        // below.
        MeasuredSpeedOverride speed = null!;
        using var rig = new PlayerRig(extra: p => speed = p.AddComponent<MeasuredSpeedOverride>());
        speed.measured = new Vector3(x, -7f, z);   // vertical speed does not count
        speed.speed = chosenSpeed;

        // Rounding decides against the walking speed of 3: 2.5 becomes 2 and stays idle, 2.6
        // becomes 3 and walks, and (1.8, -2.4) has length 3.
        rig.Step(3);

        Assert.Equal(expected, Flags(rig));
    }

    [Fact]
    public void A_crouching_speed_keeps_walking_and_running_as_they_were()
    {
        MeasuredSpeedOverride speed = null!;
        using var rig = new PlayerRig(extra: p => speed = p.AddComponent<MeasuredSpeedOverride>());
        (speed.measured, speed.speed) = (new Vector3(0, 0, 6), 6f);
        rig.Step(2);
        Assert.Equal("running", Flags(rig));

        // 1.5 is neither the walking nor the running speed. The measured 6 is left alone, so what
        // is tested is that the flags are held, not derived anew.
        speed.speed = 1.5f;
        rig.Step(2);

        Assert.Equal("running", Flags(rig));
    }

    [Theory]
    [InlineData("sliding")]
    [InlineData("climbing")]
    [InlineData("slopeSliding")]
    public void Sliding_climbing_or_slope_sliding_clear_the_four_derived_flags_also_in_the_air(string flag)
    {
        using var rig = new PlayerRig(start: new Vector3(0, 30, 0));
        rig.Step(2);
        Assert.Equal("inAir", Flags(rig));

        // the mechanic that owns the flag is switched off, so only the test writes it
        switch (flag)
        {
            case "sliding": rig.Player.GetComponent<Fledgling.Player.Sliding>()!.Enabled = false; rig.State.sliding = true; break;
            case "climbing": rig.State.climbing = true; break;   // this rig has no climbing mechanic
            default: rig.Player.GetComponent<Fledgling.Player.SlopeSliding>()!.Enabled = false; rig.State.slopeSliding = true; break;
        }
        rig.Step();

        // Empty means that not even inAir is set, though the player is still high above the floor.
        Assert.Equal("", Flags(rig));
    }

    /// <summary>
    /// Joins the set flags in a fixed order, so an expected "walking" also proves that the other
    /// three are off; two at once would read "idle,walking".
    /// </summary>
    private static string Flags(PlayerRig rig)
    {
        var s = rig.State;
        var on = new List<string>();
        if (s.idle) on.Add("idle");
        if (s.walking) on.Add("walking");
        if (s.running) on.Add("running");
        if (s.inAir) on.Add("inAir");
        return string.Join(",", on);
    }
}
