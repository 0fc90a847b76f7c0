namespace Fledgling.Platform.Rendering;

/// <summary>Image copies for effects. Headless runs draw nothing, so blits there have no effect.</summary>
public static class Graphics
{
    /// <summary>Full-screen effects work wherever the renderer runs (render images are always available).</summary>
    public static bool SupportsImageEffects => true;

    /// <summary>Set by the window renderer; null headless.</summary>
    internal static IImagePipeline? Pipeline { get; set; }

    /// <summary>Compiles a shader on the GPU and says whether it works (null answer: no GPU yet); null headless.</summary>
    internal static Func<Shader, bool?>? ShaderCompiler { get; set; }

    /// <summary>Copies source onto destination, through material when given (source bound as "_MainTex").</summary>
    public static void Blit(Texture source, RenderImage destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (material != null && (material.IsDestroyed || !material.IsShaderSupported)) material = null;
        Pipeline?.Blit(source, destination, material);
    }
}
