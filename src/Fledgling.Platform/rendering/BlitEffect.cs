using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>A post effect that copies the camera image through one material (a grayscale or tint pass).</summary>
public sealed class BlitEffect : Component, IPostEffect
{
    public Material? material;

    public bool IsEffectSupported => Graphics.SupportsImageEffects && material != null && !material.IsDestroyed && material.IsShaderSupported;

    public void OnRenderImage(RenderImage source, RenderImage destination) => Graphics.Blit(source, destination, material);
}
