/*
 * Pins down the numeric rules of the vector helpers and the pose rules of transforms built on the
 * same conventions. The first two classes call the static helpers directly with values on either
 * side of a limit, such as a near-zero length or a step longer than the way left. The transform
 * tests spawn entities in a headless run and read back angles, directions and world positions.
 * Most float results are compared with a tolerance, because rotations do not come out exact.
 */
using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Core;

public class VectorMathTests
{
    /// <summary>
    /// 355 and 275 stand for pitches of -5 and -85 degrees; they must come back in their positive
    /// form.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(10f, 200f, 30f)]
    [InlineData(355f, 45f, 0f)]
    [InlineData(275f, 10f, 0f)]
    public void Euler_angles_round_trip_in_0_to_360(float pitch, float yaw, float roll)
    {
        Vector3 back = VectorMath.ToEuler(VectorMath.FromEuler(pitch, yaw, roll));
        Assert.Equal(pitch, back.X, 2);
        Assert.Equal(yaw, back.Y, 2);
        Assert.Equal(roll, back.Z, 2);
    }
}

public class VectorRulesTests
{
    /// <summary>
    /// The threshold of 0.00001 itself still gives the zero vector; a length just above it is
    /// scaled up to 1.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, 0f)]
    [InlineData(0.000011f, 1f)]
    [InlineData(3f, 1f)]
    public void Normalise_gives_zero_at_or_below_the_threshold(float length, float expectedLength) =>
        Assert.Equal(expectedLength, VectorMath.Normalize(new Vector3(length, 0, 0)).Length(), 5);

    /// <summary>
    /// The last two rows have no usable direction: a zero and a nearly zero vector must give 0, not
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1e-9f, 0f, 0f, 0f, 1f, 0f, 0f)]
    public void Angle_is_0_to_180_and_0_for_a_zero_vector(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, VectorMath.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    [Fact]
    public void Equality_uses_the_squared_difference()
    {
        // The squared differences are 8.1e-11 and 4e-10, so the limit lies between them.
        Assert.True(VectorMath.ApproxEqual(Vector3.Zero, new Vector3(0.000009f, 0, 0)));
        Assert.False(VectorMath.ApproxEqual(Vector3.Zero, new Vector3(0.00002f, 0, 0)));
    }

    [Fact]
    public void Project_on_a_zero_normal_returns_the_vector_and_lerp_clamps()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(v, VectorMath.ProjectOnPlane(v, Vector3.Zero));
        // The normal has length 5, so the projection must divide by its squared length: 10 / 25 *
        // 5 takes away exactly the 2 in Y.
        Assert.Equal(new Vector3(1, 0, 3), VectorMath.ProjectOnPlane(v, new Vector3(0, 5, 0)));
        Assert.Equal(10f, VectorMath.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, VectorMath.Lerp(0f, 10f, -1f));
        Assert.Equal(new Vector3(0, 0, 2), VectorMath.ClampMagnitude(new Vector3(0, 0, 5), 2));
        Assert.Equal(new Vector3(0, 0, 1), VectorMath.ClampMagnitude(new Vector3(0, 0, 1), 2));
    }

    /// <summary>
    /// A plain round-half-up would give 3 for 2.5; the 2.6 row shows that only exact halves go to
    /// the even side.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void Rounding_goes_half_to_even(float value, int expected) => Assert.Equal(expected, VectorMath.RoundToInt(value));

    [Fact]
    public void Move_towards_never_overshoots()
    {
        Assert.Equal(new Vector3(0, 0, 1), VectorMath.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1f));
        // Only 0.5 is left and the step is 1, so the result is the target itself.
        Assert.Equal(new Vector3(0, 0, 5), VectorMath.MoveTowards(new Vector3(0, 0, 4.5f), new Vector3(0, 0, 5), 1f));
        Assert.Equal(4f, VectorMath.MoveTowards(5f, 0f, 1f));
        Assert.Equal(0f, VectorMath.MoveTowards(0.5f, 0f, 1f));
    }

    [Fact]
    public void Ortho_normalise_makes_the_tangent_perpendicular_and_unit()
    {
        // The normal is scaled to (0, 1, 0) first; taking its part out of the tangent leaves (1,
        // 0, 0).
        Vector3 n = new(0, 2, 0), t = new(1, 1, 0);
        VectorMath.OrthoNormalize(ref n, ref t);
        Assert.Equal(Vector3.UnitY, n);
        Assert.Equal(Vector3.UnitX, t);
    }

    [Fact]
    public void Smoothing_converges_and_a_zero_time_snaps_to_the_target()
    {
        Vector2 velocity = Vector2.Zero;
        Vector2 value = VectorMath.SmoothDamp(Vector2.Zero, new Vector2(10, 0), ref velocity, 0f, 1f / 60);
        Assert.Equal(10f, value.X, 3);

        // The velocity is carried from call to call through the ref, so a fresh run has to start
        // from zero.
        velocity = Vector2.Zero;
        value = Vector2.Zero;
        // 120 frames are 2 seconds, ten times the smoothing time, which is enough to settle.
        for (int i = 0; i < 120; i++) value = VectorMath.SmoothDamp(value, new Vector2(1, 1), ref velocity, 0.2f, 1f / 60);
        Assert.True(VectorMath.ApproxEqual(new Vector2(1, 1), value) || Vector2.Distance(value, new Vector2(1, 1)) < 1e-3f);
        Assert.True(value.X <= 1f);
    }
}

public class TransformTests
{
    /// <summary>
    /// Whole turns are dropped: 725 - 720 = 5, and -90 + 360 = 270.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    public void Yaw_reads_back_in_0_to_360(float written, float read)
    {
        using var run = new HeadlessRun();
        Transform t = run.Spawn("T").Transform;
        t.EulerAngles = new Vector3(0, written, 0);
        Assert.Equal(read, t.EulerAngles.Y, 3);
    }

    [Fact]
    public void Yaw_turns_right_and_positive_pitch_looks_down()
    {
        using var run = new HeadlessRun();
        Transform t = run.Spawn("T").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(VectorMath.ApproxEqual(Vector3.UnitX, t.Forward) || Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-5f);
        t.EulerAngles = new Vector3(30, 0, 0);
        // Forward.Y is -sin 30 = -0.5, so the bound leaves a little room for rounding.
        Assert.True(t.Forward.Y < -0.49f);
        Assert.Equal(330f, new Func<float>(() => { t.EulerAngles = new Vector3(-30, 0, 0); return t.EulerAngles.X; })(), 3);
    }

    [Fact]
    public void Children_follow_parents_and_reparenting_keeps_the_world_pose()
    {
        using var run = new HeadlessRun();
        Entity parent = run.Spawn("P");
        Entity child = run.Spawn("C", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then moved
        // by the parent's 5 to (7, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), child.Transform.Position) < 1e-5f);
        Assert.Equal("P/C", child.Transform.Path);

        // With no parent the child becomes a root, and its local values must now hold the whole
        // world pose.
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), child.Transform.Position) < 1e-5f);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        Assert.Contains(child, run.Scene.Roots);
    }

    [Fact]
    public void Look_at_and_rotate_about_a_local_axis()
    {
        using var run = new HeadlessRun();
        Transform t = run.Spawn("T").Transform;
        t.LookAt(new Vector3(0, 0, -10));
        Assert.True(Vector3.Distance(-Vector3.UnitZ, t.Forward) < 1e-5f);
        // From facing -Z, a quarter turn to the right about its own up axis ends at -X.
        t.Rotate(Vector3.UnitY, 90f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, t.Forward) < 1e-5f);
    }
}
