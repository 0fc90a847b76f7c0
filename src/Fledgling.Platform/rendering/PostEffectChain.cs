using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Runs a camera's effects in component order: the camera image into the first, each destination into the
/// next, the last into the final destination. Intermediates are temporary images of the source's size,
/// released as soon as the next effect has read them. An effect that throws is logged and replaced by a
/// plain copy, so the picture still reaches the screen.
/// </summary>
internal sealed class PostEffectChain
{
    private readonly List<IPostEffect> effects = new();
    private readonly List<Component> owners = new();

    public int Count => effects.Count;

    /// <summary>Collects the camera's enabled, supported effects; returns how many.</summary>
    public int Collect(Camera camera)
    {
        effects.Clear();
        owners.Clear();
        IReadOnlyList<Component> components = camera.Entity.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is not IPostEffect effect || !c.IsActiveAndEnabled) continue;
            bool supported;
            try { supported = effect.IsEffectSupported; }
            catch (Exception e) { Log.Exception(e, $"{c.Entity.Name} ({c.GetType().Name})"); supported = false; }
            if (!supported) continue;
            effects.Add(effect);
            owners.Add(c);
        }
        return effects.Count;
    }

    public void Run(RenderImage cameraImage, RenderImage final)
    {
        RenderImage source = cameraImage;
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            RenderImage destination = last ? final : RenderImage.GetTemporary(cameraImage.Width, cameraImage.Height);
            try
            {
                effects[i].OnRenderImage(source, destination);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{owners[i].Entity.Name} ({owners[i].GetType().Name})");
                Graphics.Blit(source, destination);
            }
            if (source != cameraImage) RenderImage.ReleaseTemporary(source);
            source = destination;
        }
    }
}
