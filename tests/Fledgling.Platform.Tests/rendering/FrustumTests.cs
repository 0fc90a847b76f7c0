using System.Numerics;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.Tests.Rendering;

public class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]    // behind the eye
    [InlineData(60f, 0f, 10f, 0.5f, false)]    // far to the side
    [InlineData(0f, 0f, 1001f, 0.5f, false)]   // past the far plane
    [InlineData(0f, 0f, 0.1f, 0.05f, false)]   // before the near plane
    [InlineData(-10.8f, 0f, 10f, 1f, true)]    // centre just outside the left edge, sphere reaches in
    [InlineData(-12f, 0f, 10f, 1f, false)]     // wholly outside the left edge
    [InlineData(0f, 30f, 10f, 0.5f, false)]    // far above
    public void Spheres_outside_the_view_are_culled(float x, float y, float z, float radius, bool visible)
    {
        Camera3DFor(out Matrix4x4 viewProjection);
        Frustum frustum = Frustum.FromViewProjection(viewProjection);

        Assert.Equal(visible, frustum.Contains(RlSpace.ToRl(new Vector3(x, y, z)), radius));
    }

    // an eye at the origin looking along game +z, 60° vertical field of view, 16:9, clip 0.3..1000
    private static void Camera3DFor(out Matrix4x4 viewProjection)
    {
        var camera = RlSpace.Camera(Vector3.Zero, Quaternion.Identity, 60f);
        viewProjection = RlSpace.ViewProjection(RlSpace.View(camera), RlSpace.Projection(60f, 16f / 9f, 0.3f, 1000f));
    }
}
