using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Effects;

/// <summary>
/// Base of a camera effect that draws through one designer-set shader: it owns the support check (made
/// before the first frame, switching the effect off when it fails) and the effect material, created on
/// demand and destroyed when the effect is switched off.
/// </summary>
public abstract class ImageEffectBase : Component, IPostEffect
{
    public Shader? shader;
    private Material? m_Material;

    /// <summary>The effect material, made from <see cref="shader"/> on first use (again after a disable destroyed it).</summary>
    public Material material
    {
        get
        {
            if (m_Material == null || m_Material.IsDestroyed) m_Material = new Material(shader, GetType().Name);
            return m_Material;
        }
    }

    public bool IsEffectSupported => Graphics.SupportsImageEffects && shader != null && shader.IsSupported;

    public override void OnStart()
    {
        if (!IsEffectSupported) Enabled = false;
    }

    public override void OnDisable()
    {
        m_Material?.Destroy();
        m_Material = null;
    }

    public abstract void OnRenderImage(RenderImage source, RenderImage destination);
}
