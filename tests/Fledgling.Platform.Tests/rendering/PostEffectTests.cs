/*
 * Checks the chain of image effects that runs between a camera's image and the screen, together
 * with the blit call and the pool of temporary images it relies on. No pixels are drawn: a
 * recording pipeline takes the place of the real one and lists blits and releases, while a test
 * effect notes the images it receives and then blits through Graphics. The tests compare these two
 * journals by object identity. Both the pipeline and the pool are reached through static members,
 * so each test has to clean up after itself.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.Tests.Rendering;

/// <summary>Records blits instead of drawing them.</summary>
internal sealed class RecordingPipeline : IImagePipeline, IDisposable
{
    /// <summary>
    /// Creating the recorder installs it as the pipeline that Graphics uses, so it must exist
    /// before anything blits.
    /// </summary>
    public RecordingPipeline() => Graphics.Pipeline = this;

    public List<(Texture Source, RenderImage Destination, Material? Material)> Blits { get; } = new();
    public List<RenderImage> Released { get; } = new();

    public void Blit(Texture source, RenderImage destination, Material? material) => Blits.Add((source, destination, material));

    public void Release(RenderImage image) => Released.Add(image);

    public void Dispose()
    {
        // The pool is emptied while this pipeline is still installed, so images of one test are
        // not handed out in the next.
        RenderImage.ClearPool();
        Graphics.Pipeline = null;
    }
}

/// <summary>An effect that notes what it was given and copies through its own material.</summary>
public sealed class NotingEffect : Component, IPostEffect
{
    // per thread: tests run in parallel and each one reads the journal of its own run
    [ThreadStatic] private static List<(string Name, RenderImage Source, RenderImage Destination)>? calls;

    /// <summary>
    /// The list is made on first use because an initializer on a thread-static field runs for one
    /// thread only and leaves null on the others.
    /// </summary>
    public static List<(string Name, RenderImage Source, RenderImage Destination)> Calls => calls ??= new();
    public bool supported = true;
    public bool throws;
    public Material? material;

    public bool IsEffectSupported => supported;

    public void OnRenderImage(RenderImage source, RenderImage destination)
    {
        // The note is taken before the throw, so a failing effect still appears in the journal,
        // but without a blit of its own.
        Calls.Add((Entity.Name + ":" + (material?.Name ?? ""), source, destination));
        if (throws) throw new InvalidOperationException("effect failed");
        Graphics.Blit(source, destination, material);
    }
}

public sealed class PostEffectTests : IDisposable
{
    private readonly RecordingPipeline pipeline = new();
    private readonly HeadlessRun f = RenderScene.Start();

    /// <summary>
    /// A thread that ran an earlier test still holds that test's calls.
    /// </summary>
    public PostEffectTests() => NotingEffect.Calls.Clear();

    public void Dispose()
    {
        f.Dispose();
        pipeline.Dispose();
    }

    /// <summary>
    /// The order of adding is the order the tests expect the effects to run in; the material names
    /// tell the two apart in the journal.
    /// </summary>
    private (Camera, NotingEffect, NotingEffect) CameraWithTwoEffects()
    {
        Camera camera = f.AddCamera("Cam", Vector3.Zero, Vector3.Zero);
        NotingEffect first = camera.Entity.AddComponent<NotingEffect>();
        first.material = new Material(shader: null, "first");
        NotingEffect second = camera.Entity.AddComponent<NotingEffect>();
        second.material = new Material(shader: null, "second");
        return (camera, first, second);
    }

    [Fact]
    public void Effects_run_in_component_order_from_the_camera_image_to_the_screen()
    {
        (Camera camera, _, _) = CameraWithTwoEffects();
        var chain = new PostEffectChain();
        var image = new RenderImage(320, 180, depth: true);
        var screen = new RenderImage(320, 180);

        Assert.Equal(2, chain.Collect(camera));
        chain.Run(image, screen);

        Assert.Equal(["Cam:first", "Cam:second"], NotingEffect.Calls.Select(c => c.Name));
        // Two effects need one image between them: the first writes it, the second reads it. It
        // has the size of the camera image, 320 by 180.
        RenderImage middle = NotingEffect.Calls[0].Destination;
        Assert.Same(image, NotingEffect.Calls[0].Source);
        Assert.NotSame(screen, middle);
        Assert.Equal((320, 180), (middle.Width, middle.Height));
        Assert.Same(middle, NotingEffect.Calls[1].Source);
        Assert.Same(screen, NotingEffect.Calls[1].Destination);
        // the intermediate went back to the pool: the next frame reuses it
        Assert.Same(middle, RenderImage.GetTemporary(320, 180));
    }

    [Fact]
    public void Disabled_and_unsupported_effects_are_skipped()
    {
        (Camera camera, NotingEffect first, NotingEffect second) = CameraWithTwoEffects();
        var chain = new PostEffectChain();

        // Collect is called again after each change, and the count follows the current state:
        // first only the second effect qualifies, then only the first.
        first.Enabled = false;
        Assert.Equal(1, chain.Collect(camera));
        first.Enabled = true;
        second.supported = false;
        Assert.Equal(1, chain.Collect(camera));
        var screen = new RenderImage(8, 8);
        chain.Run(new RenderImage(8, 8), screen);
        Assert.Equal("Cam:first", Assert.Single(NotingEffect.Calls).Name);
        Assert.Same(screen, NotingEffect.Calls[0].Destination); // the only effect writes the screen
    }

    [Fact]
    public void A_throwing_effect_is_logged_and_replaced_by_a_plain_copy()
    {
        (Camera camera, NotingEffect first, _) = CameraWithTwoEffects();
        first.throws = true;
        var chain = new PostEffectChain();
        chain.Collect(camera);
        var image = new RenderImage(8, 8);
        var screen = new RenderImage(8, 8);

        chain.Run(image, screen);

        // Both effects were called, so the failure did not end the chain. The first blit is the
        // chain's replacement copy, without a material, into the image the second effect then
        // reads; the second blit is that effect's own and reaches the screen.
        Assert.Equal(2, NotingEffect.Calls.Count);
        (Texture source, RenderImage destination, Material? material) = pipeline.Blits[0];
        Assert.Same(image, source);
        Assert.Null(material);
        Assert.Same(NotingEffect.Calls[1].Source, destination);
        Assert.Same(screen, pipeline.Blits[1].Destination);
    }

    [Fact]
    public void Blit_with_an_unsupported_material_copies_plainly()
    {
        var source = new RenderImage(4, 4);
        var destination = new RenderImage(4, 4);
        // A material without a shader counts as unsupported, so the blit drops it and passes null
        // to the pipeline.
        var broken = new Material(shader: null);

        Graphics.Blit(source, destination, broken);

        Assert.Null(Assert.Single(pipeline.Blits).Material);
    }

    [Fact]
    public void Temporary_images_are_reused_by_size_and_depth_and_freed_when_destroyed()
    {
        RenderImage a = RenderImage.GetTemporary(64, 32);
        RenderImage.ReleaseTemporary(a);

        // The free image is 64 by 32 without depth, so a request with depth or with the sides
        // swapped must not get it.
        Assert.NotSame(a, RenderImage.GetTemporary(64, 32, depth: true));
        Assert.NotSame(a, RenderImage.GetTemporary(32, 64));
        RenderImage again = RenderImage.GetTemporary(64, 32);
        Assert.Same(a, again);
        Assert.NotSame(a, RenderImage.GetTemporary(64, 32)); // in use: a new one

        var own = new RenderImage(64, 32);
        RenderImage.ReleaseTemporary(own); // not from the pool: ignored
        Assert.NotSame(own, RenderImage.GetTemporary(64, 32));

        // Destroying twice is allowed and releases the image once.
        a.Destroy();
        a.Destroy();
        Assert.False(a.IsCreated);
        Assert.Equal([a], pipeline.Released);
    }
}
