/*
 * Checks the camera's projection, main camera choice and layer culling, along with the conversion
 * from game space to raylib's. The projection tests run the same four views twice: once against
 * raylib's own projection as an independent reference, and once as a round trip from world to
 * screen and back. RlSpace carries poses and points across to raylib's frame, so these tests would
 * also catch a mistake in that conversion. The remaining tests use simple poses whose answers can
 * be worked out by hand.
 */
using System.Numerics;
using Fledgling.Platform.Rendering;
using Raylib_cs;
using Ray = Fledgling.Platform.Rendering.Ray;

namespace Fledgling.Platform.Tests.Rendering;

public class CameraTests
{
    // eye position, Euler angles of the eye, a world point in view
    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 2, 10) },
        { new Vector3(0, 2, -3), new Vector3(15, 0, 0), new Vector3(-3, 0.5f, 4) },
        { new Vector3(5, 1, 5), new Vector3(-20, 90, 0), new Vector3(12, 3, 4) },
        { new Vector3(-2, 4, 1), new Vector3(35, 225, 10), new Vector3(-6, 0, -4) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void World_to_screen_matches_raylib_through_the_frame_conversion(Vector3 eye, Vector3 euler, Vector3 point)
    {
        using var f = RenderScene.Start();
        Camera camera = f.AddCamera("Eye", eye, euler);
        camera.fieldOfView = 70f;

        Vector3 ours = camera.WorldToScreenPoint(point);
        Camera3D rl = RlSpace.Camera(eye, camera.Transform.Rotation, camera.fieldOfView);
        Vector2 theirs = Raylib.GetWorldToScreenEx(RlSpace.ToRl(point), rl, camera.PixelWidth, camera.PixelHeight);

        // Z is the depth in front of the eye; a positive value confirms that the point is in view,
        // where comparing pixels makes sense.
        Assert.InRange(ours.Z, 0.1f, 100f);
        Assert.Equal(theirs.X, ours.X, 0.05f);
        Assert.Equal(camera.PixelHeight - theirs.Y, ours.Y, 0.05f); // raylib's y runs down
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_to_world_inverts_world_to_screen_and_rays_pass_through_the_point(Vector3 eye, Vector3 euler, Vector3 point)
    {
        using var f = RenderScene.Start();
        Camera camera = f.AddCamera("Eye", eye, euler);

        Vector3 screen = camera.WorldToScreenPoint(point);
        // The screen point keeps its depth in Z, which is what lets one pixel map back to a single
        // world point instead of a whole line.
        Vector3 back = camera.ScreenToWorldPoint(screen);
        Ray ray = camera.ScreenPointToRay(screen);

        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{back} != {point}");
        // The direction is measured from the ray's own origin, so a dot product near 1 means that
        // the ray runs through the point.
        Vector3 toPoint = Vector3.Normalize(point - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
        // the ray starts on the near plane
        Assert.Equal(camera.nearClip, Vector3.Dot(ray.Origin - eye, camera.Transform.Forward), 1e-4f);
    }

    [Fact]
    public void Screen_frame_has_its_origin_bottom_left_and_the_centre_looks_forward()
    {
        using var f = RenderScene.Start();
        Camera camera = f.AddCamera("Eye", Vector3.Zero, new Vector3(0, 90, 0)); // facing +x

        Ray centre = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Vector3 above = camera.WorldToScreenPoint(new Vector3(10, 3, 0));
        Vector3 right = camera.WorldToScreenPoint(new Vector3(10, 0, -3)); // facing +x, game -z is on the right

        Assert.True(Vector3.Distance(centre.Direction, Vector3.UnitX) < 1e-5f);
        // Screen y grows upwards, so a point 3 units above the view axis lands in the upper half.
        Assert.True(above.Y > camera.PixelHeight / 2f);
        Assert.True(right.X > camera.PixelWidth / 2f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(-5, 0, 0)).Z < 0f); // behind
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_flagged_main_else_any_enabled()
    {
        using var f = RenderScene.Start();
        Camera plain = f.AddCamera("Plain", Vector3.Zero, Vector3.Zero);
        Camera flagged = f.AddCamera("Flagged", Vector3.Zero, Vector3.Zero, main: true);
        Camera second = f.AddCamera("Second", Vector3.Zero, Vector3.Zero, main: true);

        // Two cameras are flagged, and the one added first wins even though an unflagged camera
        // was added before it.
        Assert.Same(flagged, Camera.GetMain(f.Engine));
        // The steps below take cameras out in three ways, by disabling the component, deactivating
        // the entity and destroying it. Each must make the choice fall through to the next
        // candidate, and finally to null.
        flagged.Enabled = false;
        Assert.Same(second, Camera.GetMain(f.Engine));
        second.Entity.SetActive(false);
        Assert.Same(plain, Camera.GetMain(f.Engine));
        plain.Entity.Destroy();
        Assert.Null(Camera.GetMain(f.Engine));
    }

    /// <summary>
    /// A mask of -1 has all 32 bits set, including the sign bit used by layer 31, while ~(1
    /// &lt;&lt; 8) leaves out layer 8 alone.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 31, true)]
    [InlineData(1 << 5, 5, true)]
    [InlineData(1 << 5, 4, false)]
    [InlineData(~(1 << 8), 8, false)]
    [InlineData(0, 0, false)]
    public void Culling_mask_selects_layers_by_bit(int mask, int layer, bool drawn)
    {
        using var f = RenderScene.Start();
        Camera camera = f.AddCamera("Eye", Vector3.Zero, Vector3.Zero);
        camera.cullingMask = mask;
        Assert.Equal(drawn, camera.DrawsLayer(layer));
    }

    [Fact]
    public void Model_matrix_maps_game_points_like_the_transform_does()
    {
        var position = new Vector3(1, 2, 3);
        Quaternion rotation = Fledgling.Platform.Core.VectorMath.FromEuler(20, 130, -15);
        var scale = new Vector3(2, 1, 0.5f);
        var local = new Vector3(0.3f, -0.7f, 1.1f);

        Matrix4x4 model = RlSpace.Model(position, rotation, scale);
        // The local point is converted before the matrix is applied, so the result is in raylib's
        // frame and the game-side point must be converted too before comparing.
        Vector3 viaRaylib = Raymath.Vector3Transform(RlSpace.ToRl(local), model);
        // Scale comes first, then rotation, then position: the local point becomes (0.6, -0.7,
        // 0.55) before it is turned. With uneven scale, another order would give a different
        // point.
        Vector3 game = position + Vector3.Transform(local * scale, rotation);

        Assert.True(Vector3.Distance(RlSpace.ToRl(game), viaRaylib) < 1e-4f);
    }
}
