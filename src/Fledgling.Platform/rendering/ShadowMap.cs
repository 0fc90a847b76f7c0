using Fledgling.Platform.Core;
using RL = Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// The sun's depth map: a depth-only framebuffer whose texture answers hardware-compare lookups (soft 2×2
/// filtered edges from one tap), bound on its own texture unit while the cameras draw. The bench's bare loop
/// draws through the same calls.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texture unit the lit shader reads the map from, clear of the material's own textures.</summary>
    public const int Unit = 10;

    private RL.RenderTexture2D target;
    private bool loaded;

    /// <summary>Side of the square map in texels (0 before the first <see cref="Begin"/>).</summary>
    public int Size { get; private set; }

    /// <summary>Starts drawing casters into a map of the given size, cleared to far: the caller draws meshes with the depth shader.</summary>
    public void Begin(in ShadowView view, int size)
    {
        if (size != Size) Load(size);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.BeginTextureMode(target);
        RL.Raylib.ClearBackground(RL.Color.White);
        RL.Rlgl.SetMatrixProjection(view.Projection);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.MultMatrixf(view.View);
        RL.Rlgl.EnableDepthTest();
    }

    public void End()
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
        RL.Raylib.EndTextureMode();
    }

    /// <summary>Binds the map on <see cref="Unit"/> for the cameras' draws.</summary>
    public void Bind()
    {
        RL.Rlgl.ActiveTextureSlot(Unit);
        RL.Rlgl.EnableTexture(target.Depth.Id);
        RL.Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Frees the unit again, so the next frame can draw into the map.</summary>
    public static void Unbind()
    {
        RL.Rlgl.ActiveTextureSlot(Unit);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
    }

    private void Load(int size)
    {
        Dispose();
        uint fbo = RL.Rlgl.LoadFramebuffer();
        RL.Rlgl.EnableFramebuffer(fbo);
        uint depth = RL.Rlgl.LoadTextureDepth(size, size, false);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(fbo)) Log.Warning($"the {size}² shadow map's framebuffer is incomplete");
        RL.Rlgl.DisableFramebuffer();
        Gl.MakeShadowTexture(depth);
        // BeginTextureMode sizes the viewport from the colour texture's size; there is no colour texture
        target = new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Width = size, Height = size },
            Depth = new RL.Texture2D { Id = depth, Width = size, Height = size },
        };
        loaded = true;
        Size = size;
    }

    public void Dispose()
    {
        if (!loaded) return;
        RL.Rlgl.UnloadFramebuffer(target.Id);
        RL.Rlgl.UnloadTexture(target.Depth.Id);
        loaded = false;
        Size = 0;
    }
}
