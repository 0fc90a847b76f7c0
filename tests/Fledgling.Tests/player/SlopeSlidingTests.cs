using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.Player;

public class SlopeSlidingTests
{
    // The push eases toward 20 × sin(angle) m/s down the surface; walkable ground gives none.
    [Theory]
    [InlineData(40f, 30f, 12.86f)]
    [InlineData(60f, 45f, 17.32f)]
    [InlineData(20f, 30f, 0f)]
    public void Ground_steeper_than_the_slope_limit_pushes_the_player_down_it(float slopeDegrees, float slopeLimit, float speed)
    {
        // A long ramp well above the floor; the player starts over its upper part with no gravity and no
        // stick, so the commanded velocity is the slope push alone.
        Quaternion tilt = VectorMath.FromEuler(slopeDegrees, 0f, 0f);
        Vector3 normal = Vector3.Transform(Vector3.UnitY, tilt);
        Vector3 centre = new(0, 80, 0);
        float startZ = -MathF.Sign(normal.Z) * 40f;
        float surfaceY = centre.Y + (0.5f - startZ * normal.Z) / normal.Y;
        using var level = new MechanicsLevel(l =>
        {
            l.Capsule.slopeLimit = slopeLimit;
            l.Gravity.gravityForce = 0f;
            l.Box("Ramp", centre, new Vector3(20, 1, 200), new Vector3(slopeDegrees, 0, 0));
        }, start: new Vector3(0, surfaceY + 1.3f, startZ));

        level.StepSeconds(4f);

        Assert.Equal(speed > 0f, level.State.slopeSliding);
        Assert.Equal(speed, level.Core.velocity.Length(), speed * 0.03f + 0.01f);
        if (speed == 0f) return;
        Vector3 downhill = Vector3.Normalize(Vector3.Cross(Vector3.Cross(Vector3.UnitY, normal), normal));
        Assert.True(Vector3.Dot(Vector3.Normalize(level.Core.velocity), downhill) > 0.99f);
        Assert.False(level.State.idle || level.State.inAir);
    }
}
