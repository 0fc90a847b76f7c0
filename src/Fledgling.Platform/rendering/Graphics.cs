namespace Fledgling.Platform.Rendering;

/// <summary>Image copies for effects. Headless runs draw nothing, so blits there have no effect.</summary>
public static class Graphics
{
    /// <summary>Full-screen effects work wherever the renderer runs (render images are always available).</summary>
    public static bool SupportsImageEffects => true;

    // Per thread: the window renderer installs itself on the thread that runs its engine, so engines on other
    // threads (parallel tests, headless runs) never reach its GPU.
    [ThreadStatic] private static IImagePipeline? pipeline;
    [ThreadStatic] private static Func<Shader, bool?>? shaderCompiler;

    /// <summary>The renderer of the engine running on this thread; null headless.</summary>
    internal static IImagePipeline? Pipeline
    {
        get => pipeline;
        set => pipeline = value;
    }

    /// <summary>
    /// Compiles a shader on this thread's GPU and says whether it works (null answer: no GPU yet); null headless.
    /// </summary>
    internal static Func<Shader, bool?>? ShaderCompiler
    {
        get => shaderCompiler;
        set => shaderCompiler = value;
    }

    /// <summary>Copies source onto destination, through material when given (source bound as "_MainTex").</summary>
    public static void Blit(Texture source, RenderImage destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (material != null && (material.IsDestroyed || !material.IsShaderSupported)) material = null;
        Pipeline?.Blit(source, destination, material);
    }
}
