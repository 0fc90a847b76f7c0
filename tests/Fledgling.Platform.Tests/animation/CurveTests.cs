using Fledgling.Platform.Animation;

namespace Fledgling.Platform.Tests.Animation;

public class CurveTests
{
    private static readonly CurveKey[] Ramp = [new(0f, 0f), new(1f, 1f)];
    private static readonly CurveKey[] Bump = [new(0f, 0f), new(0.5f, 1f), new(1f, 0f)];

    [Theory]
    [InlineData(CurveMode.Linear, "ramp", 0.25f, 0.25f)]
    [InlineData(CurveMode.Linear, "bump", 0.75f, 0.5f)]
    [InlineData(CurveMode.Smooth, "ramp", 0.25f, 0.15625f)]  // eases in: flat at both ends
    [InlineData(CurveMode.Smooth, "ramp", 0.5f, 0.5f)]
    [InlineData(CurveMode.Smooth, "bump", 0.5f, 1f)]        // passes through every key
    [InlineData(CurveMode.Smooth, "bump", 0.25f, 0.5f)]
    [InlineData(CurveMode.Constant, "bump", 0.99f, 1f)]
    [InlineData(CurveMode.Linear, "ramp", -5f, 0f)]          // holds the first value before the first key
    [InlineData(CurveMode.Smooth, "bump", 7f, 0f)]           // and the last value after the last
    [InlineData(CurveMode.Linear, "ramp", float.NaN, 0f)]
    public void Evaluate(CurveMode mode, string shape, float time, float expected)
    {
        var curve = new Curve(mode, shape == "ramp" ? Ramp : Bump);
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Free_tangents_are_used_and_an_infinite_one_holds_the_value()
    {
        var straight = new Curve(CurveMode.Free, new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 2f, 2f, 0f));
        var step = new Curve(CurveMode.Free, new CurveKey(0f, 3f, 0f, float.PositiveInfinity), new CurveKey(1f, 5f));
        Assert.Equal(0.5f, straight.Evaluate(0.25f), 5);
        Assert.Equal(3f, step.Evaluate(0.9f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Degenerate_curves_read_sensibly()
    {
        Assert.Equal(0f, new Curve().Evaluate(1f));
        Assert.Equal(0f, new Curve().LastKeyTime);
        Assert.Equal(4f, new Curve(CurveMode.Smooth, new CurveKey(2f, 4f)).Evaluate(0f));
        // Two keys at one time make a jump: before it the earlier value, from it on the later one.
        var jump = new Curve(CurveMode.Linear, new CurveKey(0f, 0f), new CurveKey(1f, 1f), new CurveKey(1f, 5f), new CurveKey(2f, 5f));
        Assert.Equal(0.5f, jump.Evaluate(0.5f), 5);
        Assert.Equal(5f, jump.Evaluate(1f));
        Assert.Equal(2f, jump.LastKeyTime);
    }
}
