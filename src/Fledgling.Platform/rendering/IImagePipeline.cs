namespace Fledgling.Platform.Rendering;

/// <summary>Carries out image copies for effects: the window renderer on the GPU, tests with a recording fake.</summary>
public interface IImagePipeline
{
    /// <summary>Draws source over the whole destination, through material when given (source bound as "_MainTex").</summary>
    void Blit(Texture source, RenderImage destination, Material? material);

    /// <summary>The image was destroyed: free what backs it.</summary>
    void Release(RenderImage image);
}
