using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Core;

public class VectorMathTests
{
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
