/*
 * Covers three small components on a headless engine: a scrolling texture, a pointer follower with
 * a height lock, and a cut-out UI image that derives its own material. Each test builds its own
 * run, spawns the entities, steps frames where the behaviour needs them and compares the outcome,
 * so no state passes between tests. VectorComparer supplies the tolerance for positions that went
 * through a projection and back.
 */
using System.Numerics;
using Fledgling.Effects;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.Effects;

public sealed class SmallBehaviourTests
{
    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 144)]
    public void Juice_scrolls_by_its_speed_per_second_whatever_the_frame_rate(float dt)
    {
        using var run = new HeadlessRun(dt);
        var shared = new Material(null, "liquid");
        shared.MainTextureOffset = new Vector2(0.3f, 0.5f);
        Entity quad = run.Spawn("Juice");
        quad.AddComponent<MeshRenderer>().material = shared;
        var juice = quad.AddComponent<RisingJuiceAnimatedSprite>();

        run.Step();                 // the first frame reads the offset, then scrolls one frame
        run.StepSeconds(2f);

        Assert.Equal(0.3f, juice.curX);
        // The speed is 0.1 per second and the first step adds one frame to the two seconds: at
        // 1/30 s per frame that is 0.5 + 0.1 × 2.033 = 0.7033.
        Assert.Equal(0.5f + 0.1f * (2f + dt), juice.curY, 4);
        Material own = quad.GetComponent<MeshRenderer>()!.material!;
        Assert.Equal(new Vector2(juice.curX, juice.curY), own.MainTextureOffset);
        Assert.Equal(new Vector2(0.3f, 0.5f), shared.MainTextureOffset);   // other users of the material stay still
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(100f, 600f)]
    public void The_follower_sits_three_metres_before_the_camera_under_the_pointer_and_the_lock_holds_its_height(float x, float y)
    {
        using var run = new HeadlessRun();
        Entity cam = run.Spawn("Camera", at: new Vector3(1f, 2f, -4f));
        cam.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
        var camera = cam.AddComponent<Platform.Rendering.Camera>();
        camera.main = true;
        Entity follower = run.Spawn("Follower");
        follower.AddComponent<LockYPosition>();        // added first: the run order still puts it last
        follower.AddComponent<FollowMouse>();
        run.Script.SetPointer(new Vector2(x, y));
        run.Step();

        // The third coordinate is the distance from the camera. The expected position takes X and
        // Z from this point and only its height from the lock, so the lock must write after the
        // follower.
        Vector3 under = camera.ScreenToWorldPoint(new Vector3(x, y, 3f));
        Assert.Equal(new Vector3(under.X, LockYPosition.Height, under.Z), follower.Transform.Position);

        follower.GetComponent<LockYPosition>()!.Enabled = false;   // alone, the follower is under the pointer at 3 m
        // The follower must run once more, since its position still has the locked height from the
        // previous frame.
        run.Step();
        // Projecting back should return the pointer and a depth of 3; the round trip loses some
        // precision, hence the tolerance of 0.001.
        Vector3 screen = camera.WorldToScreenPoint(follower.Transform.Position);
        Assert.Equal(new Vector3(x, y, 3f), screen, new VectorComparer(1e-3f));
    }

    [Fact]
    public void The_cut_out_keeps_one_copy_of_its_base_material_until_the_base_changes_or_it_is_switched_off()
    {
        using var run = new HeadlessRun();
        var image = run.Spawn("Shade").AddComponent<CutoutMaskUI>();

        UiMaterial first = image.GetMaterialForRendering();
        Assert.Same(first, image.GetMaterialForRendering());
        Assert.Equal(UiMaterial.StencilNotEqual, first.GetInt(UiMaterial.StencilComp));
        // The stencil setting goes on the copy; the default material, shared by other images, must
        // not gain the property.
        Assert.False(UiMaterial.Default.HasProperty(UiMaterial.StencilComp));

        image.material = new UiMaterial { Name = "glass" };
        UiMaterial second = image.GetMaterialForRendering();
        Assert.NotSame(first, second);
        Assert.Equal(("glass", UiMaterial.StencilNotEqual), (second.Name, second.GetInt(UiMaterial.StencilComp)));

        // Switching off drops the cached copy, so the next request builds a new one although the
        // base is unchanged.
        image.Enabled = false;
        image.Enabled = true;
        Assert.NotSame(second, image.GetMaterialForRendering());
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal but could hash differently, so a constant
        /// hash keeps the rule that equal items share one.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
